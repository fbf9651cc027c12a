using System.Numerics;
using Drillway.Autoplay;
using Drillway.Level;
using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Services.Android;
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Check;

/// <summary>Where a level stands in the first scene's sequence.</summary>
internal readonly record struct LevelPosition(int Day, int Level);

/// <summary>How one try is played: the player's style, the seed, the screen, and whether the frame time wanders.</summary>
internal sealed record TrySetup(AutoplayStyle Style, int Seed, int ScreenWidth, int ScreenHeight, bool SlowWindow)
{
    /// <summary>The frame time of a steady window, and the range a slow one wanders in.</summary>
    public const float SteadyFrameTime = 1f / 60f;
    public const float FastestFrameTime = 1f / 120f;
    public const float SlowestFrameTime = 1f / 15f;
}

/// <summary>What one try of a level came to.</summary>
internal sealed record TryOutcome
{
    public string Level { get; init; } = "";
    public bool Won { get; init; }

    /// <summary>Why it was lost: "died", "timed out", or the content problem that stopped it.</summary>
    public string? Loss { get; init; }

    /// <summary>Game seconds from the start tap to the win or the loss.</summary>
    public float Seconds { get; init; }

    public int Scheme { get; init; }
    public int Pieces { get; init; }

    /// <summary>Frames of the run in which something opaque stood between the camera and the builder.</summary>
    public int HiddenFrames { get; init; }

    /// <summary>Where the builder was when the try ended (across and along the track) and the drill's health then: where and how a level is lost.</summary>
    public float EndX { get; init; }

    public float EndZ { get; init; }

    public float EndHealth { get; init; }

    /// <summary>Warnings and content problems met on the way.</summary>
    public List<string> Problems { get; init; } = [];

    /// <summary>The drill's health along the run: metres along the track and health, in turn, a few times a second.</summary>
    public List<float> HealthAlong { get; init; } = [];
}

/// <summary>
/// One try of one level, from a fresh progress record at that level's place in the sequence, on an
/// engine and a settings store of its own (in memory: the player's data is never touched), played by
/// the built-in player until it wins, dies or runs out of time.
/// </summary>
internal static class LevelTry
{
    /// <summary>Game seconds after which a try that is neither won nor lost counts as lost.</summary>
    public const float TimeLimit = 150f;

    /// <summary>Plays <paramref name="order"/>: the sequence's level, or the level file it names in that level's place.</summary>
    public static TryOutcome Play(TryOrder order)
    {
        TryOutcome outcome = Play(order.Position, order.Setup, insteadFile: order.LevelPath);
        return order.LevelPath is { } path ? outcome with { Level = LevelCheck.NameOf(path) } : outcome;
    }

    /// <summary>
    /// Plays the level at <paramref name="position"/> of the sequence, or <paramref name="instead"/>
    /// (or the level file at <paramref name="insteadFile"/>, read with the game's content) in its
    /// place, from a fresh record there.
    /// </summary>
    public static TryOutcome Play(LevelPosition position, TrySetup setup, LevelFile? instead = null, string? insteadFile = null)
    {
        var problems = new List<string>();
        bool levelOpen = false;
        void Keep(LogLevel level, string text)
        {
            // Start-up lines of the first scene (its analytics before the social SDK is up) are not the level's.
            if (level == LogLevel.Warning && levelOpen)
            {
                problems.Add(text);
            }
        }
        ResetServices(setup.Seed, position);
        Log.Written += Keep;
        try
        {
            using var host = new HeadlessHost(new EngineSettings { CatchHookExceptions = true, DeterministicPhysics = true }, TrySetup.SteadyFrameTime);
            host.Input.SetScreenSize(setup.ScreenWidth, setup.ScreenHeight);
            GameContent.Install(host.Engine);
            if (insteadFile is not null)
            {
                instead = LevelSource.Read(insteadFile, Path.GetFileName(insteadFile));
            }
            if (instead is not null)
            {
                GameContent.Levels!.PlayInstead(instead);
            }
            host.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
            string level = SceneLoader.Instance?.GetCurrentDay()?.LevelName ?? "";
            if (!host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == level && SceneObject.FindObjectOfType<CharController>() is not null, 10))
            {
                return new TryOutcome { Level = level, Loss = "the level did not open", Problems = problems };
            }
            levelOpen = true;
            return Run(host, level, setup, problems);
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return new TryOutcome { Loss = "content problem", Problems = problems };
        }
        finally
        {
            Log.Written -= Keep;
        }
    }

    private static TryOutcome Run(HeadlessHost host, string level, TrySetup setup, List<string> problems)
    {
        CharController character = SceneObject.FindObjectOfType<CharController>()!;
        int pieces = SceneObject.FindObjectsOfType<WallPiece>(includeInactive: true).Count;
        int scheme = character.ControllType;
        Autoplayer.Attach(host.Input, AutoplayVisits.None, setup.Style);
        var frameTimes = new RandomStream(setup.Seed);
        float clock = 0f;
        float startedAt = -1f;
        int hidden = 0;
        var healthAlong = new List<float>();
        float nextSample = 0f;
        while (clock < TimeLimit)
        {
            float dt = setup.SlowWindow
                ? TrySetup.FastestFrameTime + (float)frameTimes.NextDouble() * (TrySetup.SlowestFrameTime - TrySetup.FastestFrameTime)
                : TrySetup.SteadyFrameTime;
            host.Engine.Frame(dt);
            clock += dt;
            if (!character.IsAlive)
            {
                return Outcome(level, scheme, pieces, startedAt, clock, hidden, problems, healthAlong, "the level was reloaded", null);
            }
            if (startedAt < 0f && character.CurrentSpeed > 0f)
            {
                startedAt = clock - dt;
            }
            if (startedAt < 0f)
            {
                continue;
            }
            if (clock >= nextSample && character.MyDrill is { } drill)
            {
                healthAlong.Add(character.Transform.Position.Z);
                healthAlong.Add(drill.Health);
                nextSample = clock + 0.25f;
            }
            if (Camera.Main is { } camera && BodySightline.IsHidden(camera, character))
            {
                hidden++;
            }
            if (character.IsDead)
            {
                return Outcome(level, scheme, pieces, startedAt, clock, hidden, problems, healthAlong, "died", character);
            }
            if (character.bonusFinished)
            {
                return Outcome(level, scheme, pieces, startedAt, clock, hidden, problems, healthAlong, null, character);
            }
        }
        return Outcome(level, scheme, pieces, startedAt, clock, hidden, problems, healthAlong, startedAt < 0f ? "never started" : "timed out", character);
    }

    private static TryOutcome Outcome(string level, int scheme, int pieces, float startedAt, float clock, int hidden, List<string> problems, List<float> healthAlong, string? loss, CharController? character) => new()
    {
        Level = level,
        Won = loss is null,
        Loss = loss,
        Seconds = startedAt < 0f ? 0f : clock - startedAt,
        Scheme = scheme,
        Pieces = pieces,
        HiddenFrames = hidden,
        EndX = character?.Transform.Position.X ?? 0f,
        EndZ = character?.Transform.Position.Z ?? 0f,
        EndHealth = character?.MyDrill?.Health ?? 0f,
        Problems = problems,
        HealthAlong = healthAlong,
    };

    /// <summary>Fresh services for the try, as a first launch has them, with the record placed at the level.</summary>
    internal static void ResetServices(int seed, LevelPosition position)
    {
        Log.ToConsole = false;
        Application.Version = GameLauncher.GameVersion;
        DataDirectory.Current = null;
        var store = new SettingsStore();
        SettingsStore.Current = store;
        store.SetString("app_version", Application.Version);
        store.SetString(PlayerProgress.PlayerStatsKey, RecordJson.Serialize(new PlayerStats { currentDay = position.Day, currentLevel = position.Level }));
        AppEventsSdk.Reset(new MemoryRecorder());
        GameAnalyticsSdk.Reset(new MemoryRecorder());
        AnaliticEvent.fbInitCache = null;
        JavaBridge.Runtime = null;
        VibrationTool.Reset();
        InLevelPlayerStats.FlushStats();
        GameRandom.SetSeed(seed);
    }

    /// <summary>The screen sizes the people's tries go round: portrait small and reference, then two landscape ones.</summary>
    public static readonly Vector2[] HumanScreens = [new(506, 901), new(1080, 1920), new(1600, 900), new(1920, 1080)];
}
