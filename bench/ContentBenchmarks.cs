/*
 * Measures how the engine's content library loads one large scene, with a plain JSON read of the
 * same file as the baseline. Setup writes a generated scene to a temporary folder, both benchmarks
 * read that file again on each call, and Cleanup removes the folder. The text from MakeScene, the
 * Brick component and the record classes describe the same shape, so a change to one has to be
 * made in the others.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Bench;

/// <summary>
/// Its public fields are the ones MakeScene writes under "fields"; the objects name the component
/// by its class name, so renaming it breaks the scene.
/// </summary>
public sealed class Brick : Component
{
    public int Hits;
    public float Speed;
    public Vector3 Offset;
    public Brick? Neighbour;
}

/// <summary>Loading a scene file of 2,000 objects against reading the same file into plain records.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const int Objects = 2_000;

    /// <summary>
    /// MakeScene leaves a comma after the last object and after the array, and writes names in
    /// lower case, so the baseline can't read the file without these options.
    /// </summary>
    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
    };

    private string _root = null!;
    private string _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        // The process id keeps bench processes that run at the same time out of each other's
        // folders.
        _root = Path.Combine(Path.GetTempPath(), "drillway-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        _file = Path.Combine(_root, "scenes", "Big" + ContentLibrary.SceneSuffix);
        File.WriteAllText(_file, MakeScene());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int DeserialiseRecords()
    {
        // The file is read inside the measured call because LoadScene reads it too.
        SceneRecord scene = JsonSerializer.Deserialize<SceneRecord>(File.ReadAllBytes(_file), RecordOptions)!;
        return scene.Objects.Count;
    }

    [Benchmark]
    public int LoadScene()
    {
        // A fresh engine and library each time: the file is read and checked again, and the objects
        // of the last run are simply dropped, so no time goes to destroying them.
        using var host = new HeadlessHost();
        // The assembly given here is the one that holds Brick, the component type the scene names.
        var library = new ContentLibrary(_root, typeof(Brick).Assembly);
        host.Engine.Scenes.AddSource(library);
        host.Engine.Scenes.LoadNow("Big");
        return host.Engine.ComponentCount;
    }

    private static string MakeScene()
    {
        var text = new StringBuilder("{\n  \"objects\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            // Each brick refers to the one before it, so b5 points at b4, an object already
            // written; b0 has none and leaves the field out.
            string neighbour = i > 0 ? $", \"neighbour\": {{ \"ref\": \"b{i - 1}\" }}" : "";
            text.Append(CultureInfo.InvariantCulture,
                $"    {{ \"name\": \"Brick {i}\", \"id\": \"b{i}\", \"tag\": \"Brick\", \"position\": [{i % 10}, {i / 10 % 10}, {i / 100}], \"rotation\": [0, {i % 360}, 0], ");
            // Brick 1235 gets 0 hits and speed 617.5; the invariant culture keeps the decimal
            // point, which JSON requires.
            text.Append(CultureInfo.InvariantCulture,
                $"\"components\": [ {{ \"type\": \"Brick\", \"fields\": {{ \"hits\": {i % 5}, \"speed\": {i * 0.5}, \"offset\": [0, 1.5, 0]{neighbour} }} }} ] }},\n");
        }
        return text.Append("  ],\n}\n").ToString();
    }

    public sealed class SceneRecord
    {
        public List<ObjectRecord> Objects { get; set; } = [];
    }

    public sealed class ObjectRecord
    {
        public string Name { get; set; } = "";
        public string Id { get; set; } = "";
        public string Tag { get; set; } = "";
        public float[] Position { get; set; } = [];
        public float[] Rotation { get; set; } = [];
        public List<ComponentRecord> Components { get; set; } = [];
    }

    public sealed class ComponentRecord
    {
        public string Type { get; set; } = "";
        public BrickRecord Fields { get; set; } = new();
    }

    public sealed class BrickRecord
    {
        public int Hits { get; set; }
        public float Speed { get; set; }
        public float[] Offset { get; set; } = [];
        public RefRecord? Neighbour { get; set; }
    }

    public sealed class RefRecord
    {
        public string Ref { get; set; } = "";
    }
}
