using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level.Build;

/// <summary>
/// What stands beside the track: each scenery set puts a small piece at the roadside every third
/// place and a larger one further out elsewhere, every 9 m on both sides, so the eye has something
/// to measure speed and distance by; and props and ground detail of its day's look around them
/// (fences, grass, pebbles, signs, lamps, parked machines, the city's street). The pieces are also a
/// level's "decor" items. Everything is static and made of shared meshes and materials, so each kind
/// of prop is one instanced batch; where props go comes from their place in the line, never from the
/// game's random draws.
/// </summary>
internal static class Scenery
{
    private const float Step = 9f;

    private const float Half = LevelGeometry.TrackHalf;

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
        ["Digger"] = Digger,
        ["Car"] = Car,
        ["Hydrant"] = Hydrant,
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

    /// <summary>Lines both sides of the track from just behind the start to <paramref name="end"/>, a stretch at a time, each yielded when placed.</summary>
    public static IEnumerable<string> LineParts(string set, float end)
    {
        (string near, string far) = Sets[set];
        if (set == "City")
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                LevelParts.Mesh(null, "Sidewalk", "Box", "Sidewalk", new(side * (Half + 3.4f), 0.04f, (end - 4f) / 2f), new(6f, 0.08f, end + 4f), shadows: false);
            }
        }
        int n = 0;
        for (float z = -4f; z < end; z += Step, n++)
        {
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                if (set == "City")
                {
                    Street(n, side, z);
                    continue;
                }
                if ((n + (side > 0 ? 1 : 0)) % 3 == 0)
                {
                    // A boulder is wider than a cone: it stands further back, clear of the track's edge.
                    Pieces[near](new Vector3(side * (Half + (near == "Rock" ? 1.6f : 0.9f)), 0f, z + 3f), 1f);
                }
                else
                {
                    float x = side * (Half + 3 + n * 7 % 5);
                    Pieces[far](new Vector3(x, 0f, z), (10 + n * 13 % 7) / 10f);
                }
                Around(set, n, side, z);
            }
            if (n % 8 == 7)
            {
                yield return "scenery";
            }
        }
        yield return "scenery";
    }

    public static SceneObject Decor(string piece, Vector3 position) => Pieces[piece](position, 1f);

    // ----- each set's props and ground detail, for one 9 m stretch of one side -----

    private static void Around(string set, int n, int side, float z)
    {
        switch (set)
        {
            case "Trees":
                Fence(side, z, "FenceWood", gaps: false);
                Ground(n, side, z, "Grass/Meadow", tufts: true);
                Every(n, side, 6, 3, () => Digger(new Vector3(side * (Half + 8f), 0f, z + 4f), 1f).Transform.LocalEulerAngles = new Vector3(0f, -side * 65f, 0f));
                Every(n, side, 5, 2, () => Sign(new Vector3(side * (Half + 1.5f), 0f, z + 6f), 1f));
                break;
            case "Cacti":
                Fence(side, z, "FenceGrey", gaps: true);
                Ground(n, side, z, "Grass/Desert", tufts: true);
                Every(n, side, 7, 4, () => Digger(new Vector3(side * (Half + 9f), 0f, z + 2f), 1f).Transform.LocalEulerAngles = new Vector3(0f, -side * 110f, 0f));
                Every(n, side, 5, 1, () => Sign(new Vector3(side * (Half + 1.5f), 0f, z + 6f), 1f));
                break;
            case "Rocks":
                if ((n + (side > 0 ? 1 : 0)) % 3 != 0)
                {
                    Prop(null, "Barrier", "Prop/Barrier", "Barrier", new Vector3(side * (Half + 1f), 0f, z + 4.5f), 0f, 1f);
                }
                Ground(n, side, z, "Grass/Quarry", tufts: true);
                Every(n, side, 4, 1, () => Digger(new Vector3(side * (Half + 6.5f), 0f, z + 4f), 1f).Transform.LocalEulerAngles = new Vector3(0f, -side * (50f + n * 17 % 60), 0f));
                Every(n, side, 4, 3, () => Lamp(new Vector3(side * (Half + 1.5f), 0f, z + 1f), 1f).Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 180f : 0f, 0f));
                break;
            case "Snow":
                Fence(side, z, "FenceGrey", gaps: false);
                Every(n, side, 2, 1, () => Prop(null, "Snow mound", "Prop/Mound", "Snow", new Vector3(side * (Half + 2.5f + Hash(n, side, 1) * 8f), 0f, z + Hash(n, side, 2) * 9f), Hash(n, side, 3) * 360f, 0.7f + Hash(n, side, 4) * 0.6f));
                Every(n, side, 2, 0, () => Lamp(new Vector3(side * (Half + 1.5f), 0f, z + 6f), 1f).Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 180f : 0f, 0f));
                Every(n, side, 5, 3, () => Sign(new Vector3(side * (Half + 1.6f), 0f, z + 2f), 1f));
                Ground(n, side, z, "Snow", tufts: false);
                break;
        }
    }

    /// <summary>The city's stretch: a block of its own height, and street furniture between it and the road, on the pavement laid along the whole street.</summary>
    private static void Street(int n, int side, float z)
    {
        string[] facades = ["Facade/Brick", "Facade/Sand", "Facade/Blue", "Building"];
        int floors = 2 + (int)(Hash(n, side, 1) * 5f);
        float height = floors * 2f + 1.6f;
        float depth = 6f;
        SceneObject block = LevelParts.Node("Building", new Vector3(side * (Half + 6.4f + depth / 2f), 0f, z + Step / 2f));
        // The blocks cast no shadows: they stand beside the street, and a wall of them in the shadow map
        // would cost every frame more than their shade on the pavement gives.
        Prop(block.Transform, "Block", "Prop/Block", facades[(int)(Hash(n, side, 2) * facades.Length)], Vector3.Zero, 0f, 1f, castShadows: false)
            .Transform.LocalScale = new Vector3(depth, height, Step - 0.4f);
        Prop(block.Transform, "Trim", "Prop/BlockTrim", "BuildingDark", Vector3.Zero, 0f, 1f, castShadows: false)
            .Transform.LocalScale = new Vector3(depth, height, Step - 0.4f);
        // Every floor's windows in one mesh, on the side facing the street (the panes face +x).
        Prop(block.Transform, "Windows", "Prop/Windows" + floors, "Window", new(-side * (depth / 2f + 0.01f), 0f, 0f), side > 0 ? 180f : 0f, 1f, castShadows: false)
            .Transform.LocalScale = new Vector3(0.04f, 1f, Step - 1.4f);
        // Street furniture sparser than the blocks: each piece is cheap, but a street full of them is not.
        Every(n, side, 3, 0, () => Lamp(new Vector3(side * (Half + 1.5f), 0f, z + 2f), 1f).Transform.LocalEulerAngles = new Vector3(0f, side > 0 ? 180f : 0f, 0f));
        Every(n, side, 5, 1, () => Hydrant(new Vector3(side * (Half + 1.2f), 0.08f, z + 6.5f), 1f));
        Every(n, side, 4, 2, () => Car(new Vector3(side * (Half + 3f), 0.08f, z + 4.5f), Hash(n, side, 5)));
        Every(n, side, 7, 5, () => Sign(new Vector3(side * (Half + 1.4f), 0.08f, z + 7f), 1f));
    }

    /// <summary>A 9 m stretch of fence, beyond the roadside pieces; where the fence is old, some stretches miss a section.</summary>
    private static void Fence(int side, float z, string material, bool gaps)
    {
        string mesh = gaps && Hash((int)z, side, 7) < 0.5f ? "Prop/FenceOld" : "Prop/Fence3";
        Prop(null, "Fence", mesh, material, new Vector3(side * (Half + 2.3f), 0f, z), 0f, 1f, shadow: null);
    }

    /// <summary>
    /// Pebbles, and tufts of grass where the ground grows them, strewn over a stretch of the field, a patch of each in one mesh; the
    /// patch is made for the right side and turned round for the left.
    /// </summary>
    private static void Ground(int n, int side, float z, string grass, bool tufts)
    {
        float yaw = side > 0 ? 0f : 180f;
        var at = new Vector3(side * Half, 0f, side > 0 ? z : z + Step);
        int pattern = (n * 2 + (side > 0 ? 1 : 0)) % PropMeshes.Patterns;
        if (tufts)
        {
            Prop(null, "Tuft", "Prop/Tufts" + pattern, grass, at, yaw, 1f, castShadows: false);
        }
        Prop(null, "Pebbles", "Prop/PebbleField" + (pattern + 1) % PropMeshes.Patterns, "Rock", at, yaw, 1f, castShadows: false);
    }

    /// <summary>Runs <paramref name="place"/> on every <paramref name="every"/>th stretch, the two sides taking turns.</summary>
    private static void Every(int n, int side, int every, int offset, Action place)
    {
        if ((n + (side > 0 ? every / 2 : 0)) % every == offset)
        {
            place();
        }
    }

    /// <summary>A number in [0, 1) from a stretch, a side and a salt: the same every time the level is built.</summary>
    private static float Hash(int n, int side, int salt)
    {
        uint h = (uint)(n * 73856093) ^ (uint)((side + 2) * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xffffff) / (float)0x1000000;
    }

    /// <summary>
    /// One prop mesh in one material, placed and turned about y; with a soft shadow of (width, depth)
    /// under it. Only the big props get one: blending costs every pixel it covers, and a post or a
    /// cone stands well enough on its own shadow from the sun.
    /// </summary>
    private static SceneObject Prop(Transform? parent, string name, string mesh, string material, Vector3 position, float yaw, float size,
        (float Width, float Depth)? shadow = null, bool castShadows = true)
    {
        SceneObject prop = LevelParts.Node(name, position, parent);
        if (yaw != 0f)
        {
            prop.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        if (size != 1f)
        {
            prop.Transform.LocalScale = new Vector3(size);
        }
        MeshRenderer renderer = prop.AddComponent<MeshRenderer>();
        renderer.Mesh = PropMeshes.Get(mesh);
        renderer.SharedMaterial = LevelParts.Material(material);
        renderer.CastShadows = castShadows;
        if (shadow is { } s)
        {
            ContactShadows.Under(prop.Transform, Vector3.Zero, s.Width, s.Depth);
        }
        return prop;
    }

    private static SceneObject Root(string name, Vector3 position, float size)
    {
        SceneObject root = LevelParts.Node(name, position);
        if (size != 1f)
        {
            root.Transform.LocalScale = new Vector3(size);
        }
        return root;
    }

    // ----- the pieces -----

    private static SceneObject Tree(Vector3 position, float size)
    {
        SceneObject tree = Root("Tree", position, size);
        LevelParts.Mesh(tree.Transform, "Trunk", "Cylinder", "Trunk", new(0f, 0.7f, 0f), new(0.3f, 1.4f, 0.3f));
        LevelParts.Mesh(tree.Transform, "Crown", "Sphere", "Leaves", new(0f, 1.9f, 0f), new(1.5f, 1.6f, 1.5f));
        ContactShadows.Under(tree.Transform, Vector3.Zero, 2f, 2f);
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
        Prop(rock.Transform, "Boulder", "Prop/Boulder", "Rock", Vector3.Zero, 0f, 1f, shadow: (2.2f, 1.9f));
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
        ContactShadows.Under(cactus.Transform, Vector3.Zero, 1.3f, 1f);
        return cactus;
    }

    private static SceneObject Pine(Vector3 position, float size)
    {
        SceneObject pine = Root("Pine", position, size);
        LevelParts.Mesh(pine.Transform, "Trunk", "Cylinder", "Trunk", new(0f, 0.4f, 0f), new(0.3f, 0.8f, 0.3f));
        LevelParts.Mesh(pine.Transform, "Low", "Cone", "Pine", new(0f, 1.4f, 0f), new(1.8f, 1.6f, 1.8f));
        LevelParts.Mesh(pine.Transform, "High", "Cone", "Pine", new(0f, 2.4f, 0f), new(1.3f, 1.4f, 1.3f));
        LevelParts.Mesh(pine.Transform, "Snowcap", "Cone", "Snow", new(0f, 3.0f, 0f), new(0.7f, 0.6f, 0.7f));
        ContactShadows.Under(pine.Transform, Vector3.Zero, 2.2f, 2.2f);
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

    /// <summary>A street lamp whose arm reaches along +x; turn it 180° on the track's right.</summary>
    private static SceneObject Lamp(Vector3 position, float size)
    {
        SceneObject lamp = Root("Lamp", position, size);
        Prop(lamp.Transform, "Post", "Prop/LampPost", "BuildingDark", Vector3.Zero, 0f, 1f);
        Prop(lamp.Transform, "Light", "Prop/LampHead", "LampLight", Vector3.Zero, 0f, 1f, castShadows: false);
        return lamp;
    }

    /// <summary>A road sign on two posts, its board turned to the runner coming down the track.</summary>
    private static SceneObject Sign(Vector3 position, float size)
    {
        SceneObject sign = Root("Sign", position, size);
        float yaw = position.X < 0f ? 70f : 110f;
        Prop(sign.Transform, "Posts", "Prop/SignPosts", "BuildingDark", Vector3.Zero, yaw, 1f);
        Prop(sign.Transform, "Board", "Prop/SignBoard", "Sign", Vector3.Zero, yaw, 1f);
        Prop(sign.Transform, "Mark", "Prop/SignMark", "SignMark", Vector3.Zero, yaw, 1f, castShadows: false);
        return sign;
    }

    private static SceneObject Digger(Vector3 position, float size)
    {
        SceneObject digger = Root("Digger", position, size);
        Prop(digger.Transform, "Body", "Prop/DiggerBody", "Digger", Vector3.Zero, 0f, 1f);
        Prop(digger.Transform, "Tracks", "Prop/DiggerDark", "DiggerDark", Vector3.Zero, 0f, 1f, shadow: (3f, 5f));
        return digger;
    }

    /// <summary>A parked car; <paramref name="size"/> picks its paint.</summary>
    private static SceneObject Car(Vector3 position, float size)
    {
        string[] paints = ["CarRed", "CarBlue", "CarCream"];
        SceneObject car = Root("Car", position, 1f);
        Prop(car.Transform, "Body", "Prop/CarBody", paints[Math.Clamp((int)(size * paints.Length), 0, paints.Length - 1)], Vector3.Zero, 0f, 1f);
        Prop(car.Transform, "Wheels", "Prop/CarDark", "DiggerDark", Vector3.Zero, 0f, 1f, shadow: (2.2f, 4.4f));
        return car;
    }

    private static SceneObject Hydrant(Vector3 position, float size)
    {
        SceneObject hydrant = Root("Hydrant", position, size);
        Prop(hydrant.Transform, "Body", "Prop/Hydrant", "Hydrant", Vector3.Zero, 0f, 1f);
        return hydrant;
    }
}
