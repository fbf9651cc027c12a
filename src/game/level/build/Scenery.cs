using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Level.Build;

/// <summary>
/// What stands beside the track: each scenery set puts a small piece at the roadside every third
/// place and a larger one further out elsewhere, every 9 m on both sides, so the eye has something
/// to measure speed and distance by. The pieces are also a level's "decor" items.
/// </summary>
internal static class Scenery
{
    private const float Step = 9f;

    private delegate SceneObject Piece(Vector3 position, float size);

    private static readonly Dictionary<string, Piece> Pieces = new(StringComparer.Ordinal)
    {
        ["Tree"] = Tree,
        ["Cone"] = Cone,
        ["Rock"] = Rock,
        ["Cactus"] = Cactus,
        ["Pine"] = Pine,
        ["Snowman"] = Snowman,
        ["Building"] = Building,
        ["Lamp"] = Lamp,
        ["Sign"] = Sign,
    };

    /// <summary>Each set: its roadside piece and its piece further out.</summary>
    private static readonly Dictionary<string, (string Near, string Far)> Sets = new(StringComparer.Ordinal)
    {
        ["Trees"] = ("Cone", "Tree"),
        ["Rocks"] = ("Cone", "Rock"),
        ["Cacti"] = ("Rock", "Cactus"),
        ["Snow"] = ("Snowman", "Pine"),
        ["City"] = ("Lamp", "Building"),
    };

    public const string DefaultSet = "Trees";

    public static IEnumerable<string> SetNames => Sets.Keys;

    public static IEnumerable<string> PieceNames => Pieces.Keys;

    public static bool HasSet(string name) => Sets.ContainsKey(name);

    public static bool HasPiece(string name) => Pieces.ContainsKey(name);

    /// <summary>Lines both sides of the track from just behind the start to <paramref name="end"/>.</summary>
    public static void Line(string set, float end)
    {
        (string near, string far) = Sets[set];
        int n = 0;
        for (float z = -4f; z < end; z += Step, n++)
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                if ((n + (side > 0 ? 1 : 0)) % 3 == 0)
                {
                    Pieces[near](new Vector3(side * (LevelGeometry.TrackHalf + 0.9f), 0f, z + 3f), 1f);
                }
                else
                {
                    float x = side * (LevelGeometry.TrackHalf + 3 + n * 7 % 5);
                    Pieces[far](new Vector3(x, 0f, z), (10 + n * 13 % 7) / 10f);
                }
            }
        }
    }

    public static SceneObject Decor(string piece, Vector3 position) => Pieces[piece](position, 1f);

    private static SceneObject Root(string name, Vector3 position, float size)
    {
        SceneObject root = LevelParts.Node(name, position);
        if (size != 1f)
        {
            root.Transform.LocalScale = new Vector3(size);
        }
        return root;
    }

    private static SceneObject Tree(Vector3 position, float size)
    {
        SceneObject tree = Root("Tree", position, size);
        LevelParts.Mesh(tree.Transform, "Trunk", "Cylinder", "Trunk", new(0f, 0.7f, 0f), new(0.3f, 1.4f, 0.3f));
        LevelParts.Mesh(tree.Transform, "Crown", "Sphere", "Leaves", new(0f, 1.9f, 0f), new(1.5f, 1.6f, 1.5f));
        return tree;
    }

    private static SceneObject Cone(Vector3 position, float size)
    {
        SceneObject cone = Root("Cone", position, size);
        LevelParts.Mesh(cone.Transform, "Body", "Cone", "Cone", new(0f, 0.35f, 0f), new(0.4f, 0.7f, 0.4f));
        LevelParts.Mesh(cone.Transform, "Band", "Box", "Reflective", new(0f, 0.35f, 0f), new(0.3f, 0.08f, 0.3f));
        return cone;
    }

    private static SceneObject Rock(Vector3 position, float size)
    {
        SceneObject rock = Root("Rock", position, size);
        LevelParts.Mesh(rock.Transform, "Boulder", "RoundedBox", "Rock", new(0f, 0.45f, 0f), new(1.3f, 0.9f, 1.1f), new(0f, 25f, 8f));
        LevelParts.Mesh(rock.Transform, "Stone", "RoundedBox", "RockDark", new(0.6f, 0.22f, 0.4f), new(0.6f, 0.44f, 0.5f), new(0f, -15f, 0f));
        return rock;
    }

    private static SceneObject Cactus(Vector3 position, float size)
    {
        SceneObject cactus = Root("Cactus", position, size);
        LevelParts.Mesh(cactus.Transform, "Stem", "RoundedBox", "Cactus", new(0f, 1.1f, 0f), new(0.42f, 2.2f, 0.42f));
        LevelParts.Mesh(cactus.Transform, "ArmLow", "RoundedBox", "Cactus", new(-0.42f, 1.0f, 0f), new(0.5f, 0.26f, 0.26f));
        LevelParts.Mesh(cactus.Transform, "ArmLowUp", "RoundedBox", "Cactus", new(-0.6f, 1.35f, 0f), new(0.26f, 0.7f, 0.26f));
        LevelParts.Mesh(cactus.Transform, "ArmHigh", "RoundedBox", "Cactus", new(0.4f, 1.5f, 0f), new(0.44f, 0.24f, 0.24f));
        LevelParts.Mesh(cactus.Transform, "ArmHighUp", "RoundedBox", "Cactus", new(0.55f, 1.8f, 0f), new(0.24f, 0.6f, 0.24f));
        LevelParts.Mesh(cactus.Transform, "Flower", "Sphere", "CactusFlower", new(0f, 2.25f, 0f), new(0.2f));
        return cactus;
    }

    private static SceneObject Pine(Vector3 position, float size)
    {
        SceneObject pine = Root("Pine", position, size);
        LevelParts.Mesh(pine.Transform, "Trunk", "Cylinder", "Trunk", new(0f, 0.4f, 0f), new(0.3f, 0.8f, 0.3f));
        LevelParts.Mesh(pine.Transform, "Low", "Cone", "Pine", new(0f, 1.4f, 0f), new(1.8f, 1.6f, 1.8f));
        LevelParts.Mesh(pine.Transform, "High", "Cone", "Pine", new(0f, 2.4f, 0f), new(1.3f, 1.4f, 1.3f));
        LevelParts.Mesh(pine.Transform, "Snowcap", "Cone", "Snow", new(0f, 3.0f, 0f), new(0.7f, 0.6f, 0.7f));
        return pine;
    }

    private static SceneObject Snowman(Vector3 position, float size)
    {
        SceneObject snowman = Root("Snowman", position, size);
        LevelParts.Mesh(snowman.Transform, "Base", "Sphere", "Snow", new(0f, 0.3f, 0f), new(0.6f));
        LevelParts.Mesh(snowman.Transform, "Head", "Sphere", "Snow", new(0f, 0.78f, 0f), new(0.4f));
        LevelParts.Mesh(snowman.Transform, "Nose", "Cone", "Cone", new(0f, 0.78f, -0.22f), new(0.07f, 0.18f, 0.07f), new(-90f, 0f, 0f));
        LevelParts.Mesh(snowman.Transform, "Hat", "Cylinder", "BarrelBand", new(0f, 1.03f, 0f), new(0.26f, 0.18f, 0.26f));
        return snowman;
    }

    private static SceneObject Building(Vector3 position, float size)
    {
        // Buildings stand further out than trees, so the camera's view of the track stays open.
        float side = MathF.Sign(position.X);
        SceneObject building = Root("Building", position + new Vector3(side * 3f, 0f, 0f), 1f);
        float height = 4f + size * 4f;
        LevelParts.Mesh(building.Transform, "Block", "Box", "Building", new(0f, height / 2f, 0f), new(4f, height, 5f));
        LevelParts.Mesh(building.Transform, "Roof", "Box", "BuildingDark", new(0f, height + 0.15f, 0f), new(4.2f, 0.3f, 5.2f));
        for (float y = 1.5f; y < height - 0.5f; y += 1.6f)
        {
            LevelParts.Mesh(building.Transform, "Windows", "Box", "Window", new(-side * 2.01f, y, 0f), new(0.04f, 0.7f, 4f), shadows: false);
        }
        return building;
    }

    private static SceneObject Lamp(Vector3 position, float size)
    {
        SceneObject lamp = Root("Lamp", position, size);
        LevelParts.Mesh(lamp.Transform, "Post", "Cylinder", "BuildingDark", new(0f, 1.5f, 0f), new(0.12f, 3f, 0.12f));
        LevelParts.Mesh(lamp.Transform, "Light", "Sphere", "LampLight", new(0f, 3.05f, 0f), new(0.34f), shadows: false);
        return lamp;
    }

    private static SceneObject Sign(Vector3 position, float size)
    {
        SceneObject sign = Root("Sign", position, size);
        LevelParts.Mesh(sign.Transform, "Post", "Cylinder", "BuildingDark", new(0f, 0.8f, 0f), new(0.1f, 1.6f, 0.1f));
        LevelParts.Mesh(sign.Transform, "Board", "RoundedBox", "HardHat", new(0f, 1.6f, 0f), new(1.1f, 0.7f, 0.08f), new(0f, 0f, 45f));
        LevelParts.Mesh(sign.Transform, "Mark", "Box", "BarrelBand", new(0f, 1.6f, -0.05f), new(0.12f, 0.4f, 0.02f));
        return sign;
    }
}
