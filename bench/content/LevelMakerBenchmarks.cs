using BenchmarkDotNet.Attributes;
using Drillway.Level.Make;

namespace Drillway.Bench.Content;

/// <summary>
/// Making a level's file from a seed, as the endless road does before each proof, against reading the
/// day's look it wears (the part of the work that is only file reading).
/// </summary>
[MemoryDiagnoser]
public class LevelMakerBenchmarks
{
    private MadeLook _look = null!;
    private int _seed;

    [Params(1, 10)]
    public int Difficulty { get; set; }

    [GlobalSetup]
    public void Setup() => _look = MadeLook.OfDay(1, MadeLevels.LevelsFolder)!;

    [Benchmark(Baseline = true)]
    public MadeLook? ReadLook() => MadeLook.OfDay(1, MadeLevels.LevelsFolder);

    [Benchmark]
    public string Make() => LevelMaker.Make(new MakeRequest(_seed++, Difficulty, 1), _look);
}
