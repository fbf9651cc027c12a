using BenchmarkDotNet.Attributes;
using Drillway.Level.Build;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;

namespace Drillway.Bench.Content;

/// <summary>
/// Loading the first level, as the game does on every level change: with a fresh engine and content
/// each time, so its file and templates are read and checked again, against loading it again in the
/// same engine, where only dropping the last copy and building it are left.
/// </summary>
/// <remarks>
/// Measured against the generated 17,883-line scene this file replaced, in one run on a loaded
/// machine: the scene 12.4 ms and 5.30 MB, the level file 9.8 ms (0.81) and 3.47 MB (0.65).
/// </remarks>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private const string Level = "Day1_Level1";

    private HeadlessHost _warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Drillway.Services.Sounds.SoundMix.Install();
        AnimationRecipes.Install();
        MaterialFiles.LoadFolder(Path.Combine(GameContent.Root, "materials"));
        _warm = Open();
        _warm.Engine.Scenes.LoadNow(Level);
    }

    [GlobalCleanup]
    public void Cleanup() => _warm.Dispose();

    [Benchmark(Baseline = true)]
    public int ReadCheckAndBuild()
    {
        // The objects of the last run are simply dropped, so no time goes to destroying them.
        using HeadlessHost host = Open();
        host.Engine.Scenes.LoadNow(Level);
        return host.Engine.ComponentCount;
    }

    [Benchmark]
    public int BuildAgain()
    {
        _warm.Engine.Scenes.LoadNow(Level);
        return _warm.Engine.ComponentCount;
    }

    private static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        var library = new ContentLibrary(GameContent.Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        host.Engine.Scenes.AddSource(library);
        host.Engine.Scenes.AddSource(new LevelSource(Path.Combine(GameContent.Root, "levels"), library));
        return host;
    }
}
