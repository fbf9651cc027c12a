using Drillway.Autoplay;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway.Tests.Services;

/// <summary>
/// One autoplayed stretch of the game, captured with its stems, for the tests that listen to the
/// mix: the first scene's menu, the first level played to its win, the win window, the load of the
/// next level and that level's first grinds. Played once for the whole test class; the engine is gone
/// before the first test reads it.
/// </summary>
public sealed class AutoplayedSession : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-session-").FullName;

    public AutoplayedSession()
    {
        using var game = new GameFixture();
        GameFixture.ReadySocialSdk();
        GameContent.Install(game.Engine);
        GameRandom.SetSeed(1);
        AudioModule audio = game.Engine.GetModule<AudioModule>()!;
        AudioCapture capture = audio.StartCapture(Path.Combine(_dir, "session.wav"), stems: true);
        game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Autoplayer.Attach(game.Host.Input);
        if (!game.Host.RunUntil(() => capture.Played.Any(p => p.Clip == "fanfare"), 60 * 90))
        {
            throw new InvalidOperationException("The autoplayed first level was not won in 90 s.");
        }
        game.Engine.Scenes.SceneLoaded += CountLoad;
        int bitesAtWin = Bites(capture);
        // On through the win window and the next level's load, to its first grinds.
        bool secondRun = game.Host.RunUntil(() =>
        {
            MusicDuck.Add((audio.Mixer.FramesMixed / (double)SoundCapture.Rate, audio.Mixer.DuckDecibels(AudioBus.Music)));
            return Loads > 0 && Bites(capture) >= bitesAtWin + 3;
        }, 60 * 40);
        game.Engine.Scenes.SceneLoaded -= CountLoad;
        if (!secondRun)
        {
            throw new InvalidOperationException("The autoplayer did not reach the next level's walls within 40 s of the win.");
        }
        game.Step(60);
        Sound = SoundCapture.Finish(capture);
    }

    private int Loads { get; set; }

    private void CountLoad(Scene scene) => Loads++;

    private static int Bites(AudioCapture capture) => capture.Played.Count(p => p.Clip.StartsWith("bite-", StringComparison.Ordinal));

    public SoundCapture Sound { get; }

    /// <summary>How far the music bus was ducked, frame by frame from the win's stinger on (capture seconds, decibels).</summary>
    public List<(double Seconds, float Decibels)> MusicDuck { get; } = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
