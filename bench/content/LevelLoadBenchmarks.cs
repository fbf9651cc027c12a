using BenchmarkDotNet.Attributes;
using Drillway.Level;
using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;

namespace Drillway.Bench.Content;

/// <summary>
/// Loading a level, as the game does on every level change, with a fresh engine and content each
/// time so the files are read and checked again: the generated scene file of the first level
/// against the same level built from its level file.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        SoundRecipes.Install();
        AnimationRecipes.Install();
        MaterialFiles.LoadFolder(Path.Combine(GameContent.Root, "materials"));
    }

    [Benchmark(Baseline = true)]
    public int GeneratedScene() => Load("Level_1_1");

    [Benchmark]
    public int LevelFile() => Load("Day1_Level1");

    private static int Load(string scene)
    {
        // The objects of the last run are simply dropped, so no time goes to destroying them.
        using var host = new HeadlessHost();
        var library = new ContentLibrary(GameContent.Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        host.Engine.Scenes.AddSource(library);
        host.Engine.Scenes.AddSource(new LevelSource(Path.Combine(GameContent.Root, "levels"), library));
        host.Engine.Scenes.LoadNow(scene);
        return host.Engine.ComponentCount;
    }
}
