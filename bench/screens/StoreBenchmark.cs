using BenchmarkDotNet.Attributes;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;
using Drillway.Screens.Preview;
using Drillway.Store;

namespace Drillway.Bench.Screens;

/// <summary>
/// Opening the store (collecting its buttons, refreshing their looks, the buy control and the
/// preview) against one headless frame of the level with its screens (the baseline); and one frame
/// with the store open, whose allocations must be 0 bytes. Headless, 60 frames a second: a frame's
/// worth of work is 16.7 ms, so opening must stay under 2 frames, 33.3 ms.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmark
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
        _host.Engine.Scenes.LoadNow("Preview_Store");
        _host.Run(120);
        _store = StoreWindow.Instance!;
        if (!_store.IsOpen)
        {
            throw new InvalidOperationException("The store preview did not open the store.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "one frame, store open")]
    public void FrameWithStoreOpen() => _host.Step();

    /// <summary>Closing (every character re-dressed, the screens hidden) then opening again: an upper bound of opening.</summary>
    [Benchmark(Description = "close, then open the store")]
    public void CloseThenOpen()
    {
        _store.Close();
        _store.Show();
    }
}
