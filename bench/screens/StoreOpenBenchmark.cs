using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;
using Drillway.Screens.Preview;
using Drillway.Store;

namespace Drillway.Bench.Screens;

/// <summary>
/// Opening the store alone (the window closed before each measured call), one call per iteration,
/// against one headless frame of the level with the store closed.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 60, warmupCount: 10)]
public class StoreOpenBenchmark
{
    private HeadlessHost _host = null!;
    private StoreWindow _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        SettingsStore.Current = new SettingsStore();
        _host = new HeadlessHost();
        ScreenPreviews.Register(_host.Engine);
        _host.Engine.Scenes.LoadNow("Preview_Menu");
        _host.Run(120);
        _store = StoreWindow.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(OpenStore))]
    public void CloseFirst() => _store.Close();

    [Benchmark(Baseline = true, Description = "one frame, store closed")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "open the store (Show)")]
    public void OpenStore() => _store.Show();
}
