using BenchmarkDotNet.Attributes;
using Drillway.Autoplay;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Storage;
using Drillway.Run;

namespace Drillway.Bench.Run;

/// <summary>The first level from the first scene, played by the autoplayer in the headless host.</summary>
internal static class FirstLevel
{
    public static HeadlessHost Open()
    {
        Log.ToConsole = false;
        SettingsStore.Current = new SettingsStore();
        AppEventsSdk.Reset(new MemoryRecorder());
        GameAnalyticsSdk.Reset(new MemoryRecorder());
        var host = new HeadlessHost(new EngineSettings { DeterministicPhysics = true });
        GameContent.Install(host.Engine);
        host.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Autoplayer.Attach(host.Input);
        return host;
    }

    public static CharController? Character => SceneObject.FindObjectOfType<CharController>();
}

/// <summary>
/// Half a second of frames through the first wall (pieces breaking and falling, drill effects
/// playing) against half a second of open track just after the start, in the same level.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    private const int Frames = 30;

    /// <summary>Where the drill is about to reach the first wall (its face stands at z 23.75).</summary>
    private const float BeforeFirstWall = 21.8f;

    private HeadlessHost? _host;

    /// <summary>Past the run's first frames (one-off set-up allocations), well before the first coins at z 14.</summary>
    private const float OpenStretch = 4f;

    [IterationSetup(Target = nameof(OpenTrack))]
    public void ToOpenTrack() => RunTo(OpenStretch);

    [IterationSetup(Target = nameof(WallBreaking))]
    public void ToFirstWall() => RunTo(BeforeFirstWall);

    [IterationCleanup]
    public void Close()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark(Baseline = true)]
    public void OpenTrack() => _host!.Run(Frames);

    [Benchmark]
    public void WallBreaking() => _host!.Run(Frames);

    private void RunTo(float z)
    {
        _host = FirstLevel.Open();
        if (!_host.RunUntil(() => FirstLevel.Character is { } c && c.Transform.Position.Z >= z, 60 * 30))
        {
            throw new InvalidOperationException($"The character never reached z {z}.");
        }
        // Settle the garbage of the scene load so it is not charged to the frames measured.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}

/// <summary>
/// A whole level, from the first scene's load to the "Win" line, played by the autoplayer. The
/// level lasts the returned number of frames of 1/60 s of game time; divide by the mean to get the
/// speed against real time.
/// </summary>
/// <remarks>
/// A fresh process spends its first dozen levels compiling the game's code to its final tier; the
/// warm-up runs cover that, so the figure is the game's own speed rather than the compiler's.
/// </remarks>
[WarmupCount(20)]
public class AutoplaySpeedBenchmarks
{
    private HeadlessHost? _host;
    private bool _won;

    [IterationSetup]
    public void Open()
    {
        _host = FirstLevel.Open();
        _won = false;
        Log.Written += Watch;
    }

    [IterationCleanup]
    public void Close()
    {
        Log.Written -= Watch;
        _host?.Dispose();
        _host = null;
    }

    [Benchmark]
    public int PlayFirstLevel()
    {
        int frames = 0;
        while (!_won && frames < 60 * 120)
        {
            _host!.Step();
            frames++;
        }
        return frames;
    }

    private void Watch(LogLevel level, string text) => _won |= text == "Win";
}
