using System.Globalization;
using Drillway.Level.Build;
using Drillway.Level.Make;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Progress;

/// <summary>What kind of made level is being played.</summary>
public enum MadeLevelKind
{
    None,
    Endless,
    Daily,
}

/// <summary>
/// Made levels after the campaign: the endless road (open once day 5 is done) and the day's level.
/// Levels come proven from the <see cref="MadeLevelSupply"/>, whose next ones are proven while the
/// player plays; each is a scene named "made:" and its file's name, looked up among the files the
/// supply proved, never used as a path. A made level plays as a campaign level does (its money and
/// keys count), but a win neither moves the campaign on nor counts toward gifts; leaving brings the
/// campaign's level back.
/// </summary>
public static class MadeLevelPlay
{
    public const string Prefix = "made:";
    public const string FolderName = "made";

    /// <summary>ENDLESS opens once this day of the campaign is done.</summary>
    public const int EndlessOpensAfterDay = 5;

    private static int _generation = -1;
    private static RandomStream _seeds = new(1);
    private static int _lookDays = 1;

    // Two losses in a row brought the difficulty down: the next try is a new, easier level.
    private static bool _newLevelAfterLoss;

    // The level the waiting screen waits for: proven before anything else.
    private static MadeLevelKind _awaited;

    /// <summary>The proven levels of this process; null when made levels cannot be played (no data folder).</summary>
    public static MadeLevelSupply? Supply { get; private set; }

    /// <summary>The made levels as scenes of the running engine.</summary>
    public static LevelSource? Source { get; private set; }

    /// <summary>Today's date comes from here (tests set their own clock).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The endless road being played or waited for; null off the road.</summary>
    public static EndlessRoad? Road { get; private set; }

    public static MadeLevelKind Playing { get; private set; }

    /// <summary>The made level being played, as its scene's name.</summary>
    public static string? Scene { get; private set; }

    /// <summary>
    /// Proves made levels in <paramref name="dataDirectory"/>/made (a new supply once a process, with
    /// <paramref name="prover"/> or child processes of the game) and makes them scenes of <paramref name="engine"/>.
    /// </summary>
    public static void Install(Engine engine, string? dataDirectory, ContentLibrary library, ILevelProver? prover = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(library);
        Road = null;
        Playing = MadeLevelKind.None;
        Scene = null;
        Source = null;
        _newLevelAfterLoss = false;
        _awaited = MadeLevelKind.None;
        if (dataDirectory is null)
        {
            return;
        }
        string folder = Path.Combine(dataDirectory, FolderName);
        if (Supply is null || Supply.Folder != folder)
        {
            Shutdown();
            try
            {
                Supply = new MadeLevelSupply(folder, prover ?? new ProofProcess());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A data folder that takes no new folder (read-only, full) plays the campaign without made levels.
                Log.Warning($"Made levels are off: their folder '{folder}' cannot be made ({e.Message}).");
                return;
            }
            _seeds = new RandomStream(unchecked((int)Clock.GetTimestamp()));
        }
        _lookDays = Math.Max(1, MadeLevels.LookDays());
        Source = new LevelSource(folder, library, Prefix);
        engine.Scenes.AddSource(Source);
        _generation = Engine.Generation;
    }

    /// <summary>Stops the proofs (a child process under way is ended) and deletes the unplayed levels of this run.</summary>
    public static void Shutdown()
    {
        Supply?.Dispose();
        Supply = null;
        Source = null;
        Road = null;
        Playing = MadeLevelKind.None;
        Scene = null;
    }

    private static bool Installed => Supply is not null && Source is not null && _generation == Engine.Generation;

    public static DateOnly Today => DateOnly.FromDateTime(Clock.GetLocalNow().DateTime);

    /// <summary>ENDLESS is open: day 5 of the campaign is done (or the campaign came round), or the developer keys are on.</summary>
    public static bool EndlessOpen(PlayerStats? stats) =>
        Run.CharController.DebugKeys || stats is not null && (stats.currentRotation > 0 || stats.currentDay >= EndlessOpensAfterDay);

    public static MadeSlot EndlessSlot(int difficulty) =>
        new("Endless" + difficulty.ToString(CultureInfo.InvariantCulture), difficulty, MadeLevels.OwnLookDay(difficulty, _lookDays), _seeds.Next(1, int.MaxValue));

    public static MadeSlot DailySlot() => DailyLevel.For(Today, _lookDays);

    /// <summary>Tells the supply what to prove next: what the road may ask for after this level, else its start, then the day's level.</summary>
    public static void WantNow()
    {
        if (!Installed)
        {
            return;
        }
        var slots = new List<MadeSlot>();
        if (_awaited != MadeLevelKind.None)
        {
            slots.Add(NextSlot(_awaited));
        }
        if (Road is { } road)
        {
            if (Playing == MadeLevelKind.Endless)
            {
                slots.Add(EndlessSlot(road.NextIfWon));
                if (road.NextIfLost is { } easier)
                {
                    slots.Add(EndlessSlot(easier));
                }
            }
            else
            {
                slots.Add(EndlessSlot(road.Difficulty));
            }
        }
        else if (EndlessOpen(PlayerProgress.Instance?.PlayerStats))
        {
            slots.Add(EndlessSlot(EndlessRoad.StartDifficulty));
        }
        slots.Add(DailySlot());
        Supply!.Want(slots);
    }

    /// <summary>Logs what the proofs said since the last call; the screens call it every frame they show.</summary>
    public static void LogProofs()
    {
        foreach ((bool warning, string line) in Supply?.TakeMessages() ?? [])
        {
            if (warning)
            {
                Log.Warning(line);
            }
            else
            {
                Log.Info(line);
            }
        }
    }

    /// <summary>ENDLESS pressed: a new road at its start difficulty.</summary>
    public static void StartEndless()
    {
        Road = new EndlessRoad();
        _newLevelAfterLoss = false;
        Go(MadeLevelKind.Endless);
    }

    /// <summary>DAILY LEVEL pressed.</summary>
    public static void StartDaily() => Go(MadeLevelKind.Daily);

    /// <summary>The slot the next level of <paramref name="kind"/> comes from.</summary>
    public static MadeSlot NextSlot(MadeLevelKind kind) => kind == MadeLevelKind.Daily ? DailySlot() : EndlessSlot(Road?.Difficulty ?? EndlessRoad.StartDifficulty);

    /// <summary>Plays the next level of <paramref name="kind"/> when it is proven; else the waiting screen shows until it is.</summary>
    public static void Go(MadeLevelKind kind)
    {
        if (TryBegin(kind))
        {
            return;
        }
        _awaited = kind;
        WantNow();
        Screens.ui_MadeLevelWait.Find()?.Show(kind);
    }

    /// <summary>Loads the next proven level of <paramref name="kind"/>; false when none is ready yet.</summary>
    public static bool TryBegin(MadeLevelKind kind)
    {
        if (!Installed || Supply!.Take(NextSlot(kind)) is not { } name)
        {
            return false;
        }
        if (Scene is { } played && Prefix + name != played)
        {
            Supply.Release(played[Prefix.Length..]);
        }
        Source!.Refresh();
        _awaited = MadeLevelKind.None;
        Playing = kind;
        Scene = Prefix + name;
        Log.Info($"Playing the made level {name} ({(kind == MadeLevelKind.Daily ? "the day's level" : "endless")}, difficulty {NextSlot(kind).Difficulty}).");
        Engine.Current.Scenes.Load(Scene);
        WantNow();
        return true;
    }

    /// <summary>Off the road (or out of the day's level) and back to the campaign's level (unless another level is about to load).</summary>
    public static void Leave(bool loadCampaign = true)
    {
        bool wasPlaying = Playing != MadeLevelKind.None;
        if (Scene is { } played)
        {
            Supply?.Release(played[Prefix.Length..]);
        }
        Road = null;
        Playing = MadeLevelKind.None;
        Scene = null;
        _awaited = MadeLevelKind.None;
        WantNow();
        if (loadCampaign && wasPlaying && SceneLoader.Instance?.GetCurrentDay() is { } campaign)
        {
            SceneLoader.Instance.LoadScene(campaign.LevelName);
        }
    }

    /// <summary>The run reached the finish line.</summary>
    public static void Won()
    {
        if (Playing != MadeLevelKind.Endless || Road is not { } road || PlayerProgress.Instance is not { } progress)
        {
            return;
        }
        road.Won();
        PlayerStats stats = progress.PlayerStats;
        stats.endlessBest = Math.Max(stats.endlessBest, road.Distance);
        progress.SaveProgress();
    }

    /// <summary>The win's money is settled: the day's level keeps its best.</summary>
    public static void Settled(int total)
    {
        if (Playing == MadeLevelKind.Daily && PlayerProgress.Instance?.PlayerStats is { } stats)
        {
            DailyScores.Record(stats.dailyBest, Today, total, Today);
        }
    }

    /// <summary>The run was lost.</summary>
    public static void Lost()
    {
        if (Playing == MadeLevelKind.Endless && Road is { } road && road.Lost())
        {
            _newLevelAfterLoss = true;
        }
    }

    /// <summary>After the win window: the road's next level (or back to the campaign after the day's level).</summary>
    public static void AfterWin()
    {
        if (Playing == MadeLevelKind.Endless)
        {
            Go(MadeLevelKind.Endless);
            return;
        }
        Leave();
    }

    /// <summary>After a loss: the same level again, or the easier level two losses bring.</summary>
    public static void AfterLoss()
    {
        if (_newLevelAfterLoss)
        {
            _newLevelAfterLoss = false;
            Go(MadeLevelKind.Endless);
            return;
        }
        Engine.Current.Scenes.Load(Scene!);
    }

    /// <summary>The win window's title in a made level ("3 IN A ROW!" on the road), or null in the campaign.</summary>
    public static string? WinTitle() => Playing switch
    {
        MadeLevelKind.Endless when Road is { Distance: >= 2 } road => road.Distance.ToString(CultureInfo.InvariantCulture) + " IN A ROW!",
        MadeLevelKind.Daily => "DAILY LEVEL DONE!",
        MadeLevelKind.None => null,
        _ => Screens.ui_WinTitle.LevelDone,
    };

    /// <summary>The title of a made level's strip ("ENDLESS", "DAILY LEVEL"), or null in the campaign: what the run's label shows, without the line's formatting.</summary>
    public static string? StripTitle() => Playing switch
    {
        MadeLevelKind.Endless when Road is not null => EndlessTitle,
        MadeLevelKind.Daily => DailyTitle,
        _ => null,
    };

    private const string EndlessTitle = "ENDLESS";
    private const string DailyTitle = "DAILY LEVEL";

    /// <summary>What the menu's strip says in a made level (title, line), or null in the campaign.</summary>
    public static (string Title, string Line)? Strip()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        return Playing switch
        {
            MadeLevelKind.Endless when Road is { } road => (EndlessTitle, string.Create(CultureInfo.InvariantCulture, $"DIFFICULTY {road.Difficulty} · {road.Distance} IN A ROW")),
            MadeLevelKind.Daily => (DailyTitle, DailyLevel.Title(Today) + (DailyScores.Best(stats?.dailyBest, Today) is { } best ? string.Create(CultureInfo.InvariantCulture, $" · BEST $ {best}") : "")),
            _ => null,
        };
    }
}
