/*
 * Provides what the content tests share: component and value types that level data can fill, and
 * ContentFolder, which writes scene and template files to a temporary folder. Scene and Template
 * return the folder so that calls can be chained, and Open then builds a ContentLibrary on it and
 * adds it to the engine's scenes. Disposing the folder deletes its files.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Content;

/// <summary>
/// Wood is the default, being zero. Error messages list the names alphabetically, not in this
/// order.
/// </summary>
public enum PieceKind
{
    Wood,
    Stone,
    Metal,
}

/// <summary>A shared asset type: made by a registry, never cloned.</summary>
public sealed class TestMesh(string name)
{
    public string Name { get; } = name;
}

public sealed class Waypoint
{
    public Vector3 Position;
    public float Pause;
    public List<string> Labels = [];
    public Waypoint? Next;
}

/// <summary>
/// Its fields span the kinds of value a scene file can set: numbers, text, enum, vectors, lists,
/// nested objects, assets and references. Tests address them by name in JSON, so renaming one
/// breaks those cases.
/// </summary>
public sealed class Piece : Component
{
    public int Hits = 1;
    public float Speed;
    public double Weight;
    public bool Solid = true;
    public string Label = "";
    public PieceKind Kind;
    public Vector2 Size;
    public Color Tint = Color.White;
    public Quaternion Turn = Quaternion.Identity;
    public int[] Scores = [];
    public List<Vector3> Points = [];
    public List<Waypoint> Path = [];
    public Waypoint? Home;
    public TestMesh? Mesh;
    public SceneObject? Target;
    public Transform? Anchor;
    public Piece? Partner;
    public SceneObject? Spawns;

    // Set only by level data, which the compiler cannot see.
#pragma warning disable CS0649
    [LevelData]
    private int _secret;
#pragma warning restore CS0649

    /// <summary>
    /// Public, yet refused as an unknown field because of the attribute.
    /// </summary>
    [NotLevelData]
    public int Working;

    public int Secret => _secret;

    /// <summary>What the references looked like when OnCreate ran.</summary>
    public string SeenAtCreate = "";

    /// <summary>
    /// A missing reference adds nothing, so a target named "a" without a partner gives "a|", and
    /// neither gives "|".
    /// </summary>
    protected internal override void OnCreate() => SeenAtCreate = $"{Target?.Name}|{Partner?.Name}";
}

public sealed class Marker : Component
{
    public string Note = "";
}

/// <summary>
/// ContentErrorTests expects this name to be ambiguous among the component types, so it must keep
/// it.
/// </summary>
public sealed class Twin : Component
{
}

/// <summary>Writes content files to a fresh folder and opens a library on them.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "drillway-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // An expected error text lists "Cube" as the only known TestMesh, so registering another
        // one would break that case.
        Assets.Register("Cube", new TestMesh("Cube"));
    }

    public string Root { get; }

    public ContentFolder Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ContentLibrary.SceneSuffix), json);
        return this;
    }

    public ContentFolder Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ContentLibrary.TemplateSuffix), json);
        return this;
    }

    public ContentLibrary Open(Engine engine)
    {
        // Passing this assembly lets files name the components declared here, such as Piece and
        // Marker.
        var library = new ContentLibrary(Root, typeof(ContentFolder).Assembly);
        engine.Scenes.AddSource(library);
        return library;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
