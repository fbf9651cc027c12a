using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Render;

namespace Drillway.Level.Build;

/// <summary>
/// The roadside props' meshes: each prop is a few primitives merged into one mesh per material, made
/// once a process and shared by name, so every copy of a prop along the track is drawn in one
/// instanced batch per material. Sizes are in metres, the prop standing on y 0, its long side along z.
/// </summary>
internal static class PropMeshes
{
    private static readonly Lock Gate = new();

    public static Mesh Get(string name)
    {
        lock (Gate)
        {
            if (Assets.TryGet(name, out Mesh known))
            {
                return known;
            }
            Mesh mesh = Meshes.RegisterComposite(name, [.. Placed(name, Matrix4x4.Identity, Detail.Full)]);
            if (IsSpread(name))
            {
                // A spread of small things goes by the size of one: near, every blade or stone; farther, the
                // two biggest parts of each; past a couple of pixels, none (they are then specks of the ground's colour).
                Mesh sparse = Meshes.Composite(name + " sparse", [.. Placed(name, Matrix4x4.Identity, Detail.Sparse)]);
                return mesh.WithDetailRadius(SpreadItemRadius).WithCoarse(sparse.WithCoarse(Mesh.Nothing(name + " none"), 2f), 8f);
            }
            if (name.StartsWith("Prop/Windows", StringComparison.Ordinal))
            {
                // Windows on a facade past the fog's end are the facade's own fog colour: drawn there as nothing.
                return mesh.WithCoarse(Mesh.Nothing(name + " none"), 0f);
            }
            Mesh coarse = Meshes.Composite(name + " coarse", [.. Placed(name, Matrix4x4.Identity, Detail.Coarse)]);
            return coarse.TriangleCount < mesh.TriangleCount ? mesh.WithCoarse(coarse, CoarseBelowPixels) : mesh;
        }
    }

    /// <summary>How much of a prop a version keeps.</summary>
    private enum Detail
    {
        Full,

        /// <summary>Every part at its coarsest version (rounded boxes plain, round things with few sides).</summary>
        Coarse,

        /// <summary>A spread's items with only their two biggest parts.</summary>
        Sparse,
    }

    /// <summary>A prop's coarse version is drawn below this many pixels of bounding radius: its bevels are then about two pixels.</summary>
    private const float CoarseBelowPixels = 20f;

    /// <summary>About the bounding radius of one tuft or one pebble cluster, as strewn (scaled 0.8 to 1.7).</summary>
    private const float SpreadItemRadius = 0.25f;

    private static bool IsSpread(string name) => name.StartsWith("Prop/Tufts", StringComparison.Ordinal) || name.StartsWith("Prop/PebbleField", StringComparison.Ordinal);

    /// <summary>Every primitive of a prop, placed by <paramref name="at"/> on top of its own placement, at <paramref name="detail"/>.</summary>
    private static IEnumerable<(Mesh, Matrix4x4)> Placed(string name, Matrix4x4 at, Detail detail)
    {
        if (Patch(name) is { } patch)
        {
            foreach ((string part, Matrix4x4 place) in patch)
            {
                foreach ((Mesh, Matrix4x4) p in Placed(part, place * at, detail))
                {
                    yield return p;
                }
            }
            yield break;
        }
        (string, Vector3, Vector3, Vector3)[] recipe = Recipe(name);
        // The recipes of spread items list their biggest part first.
        foreach ((string mesh, Vector3 position, Vector3 size, Vector3 turn) in detail == Detail.Sparse ? recipe[..Math.Min(2, recipe.Length)] : recipe)
        {
            Mesh primitive = Primitive(mesh);
            if (detail == Detail.Coarse)
            {
                primitive = primitive.Version(primitive.CoarseCount);
            }
            yield return (primitive, Meshes.Place(position, size, turn) * at);
        }
    }

    /// <summary>How many patterns there are of each patch of ground detail (tufts, pebbles), taken in turn along the track.</summary>
    public const int Patterns = 4;

    /// <summary>
    /// Props made of other props, so a whole stretch of them is one renderer: a 9 m stretch of old
    /// fence with a section missing, a patch of grass tufts or pebbles over a stretch of
    /// field (x 0.6 to 12.6 m out from the track's edge, z 0 to 9 m), a city block's windows for a
    /// number of floors. Null for a plain prop.
    /// </summary>
    private static List<(string Part, Matrix4x4 Place)>? Patch(string name)
    {
        var parts = new List<(string, Matrix4x4)>();
        if (name is "Prop/FenceOld")
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1)
                {
                    continue;
                }
                parts.Add(("Prop/Fence", Matrix4x4.CreateTranslation(0f, 0f, 1.5f + i * 3f)));
            }
            return parts;
        }
        foreach ((string prefix, string part, int count) in (ReadOnlySpan<(string, string, int)>)[("Prop/Tufts", "Prop/Tuft", 6), ("Prop/PebbleField", "Prop/Pebbles", 2)])
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), out int pattern))
            {
                for (int i = 0; i < count; i++)
                {
                    float x = 0.6f + Spread(pattern, i, 1) * 12f, z = Spread(pattern, i, 2) * 9f;
                    float size = 0.8f + Spread(pattern, i, 3) * 0.9f;
                    parts.Add((part, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(Spread(pattern, i, 4) * MathF.Tau) * Matrix4x4.CreateTranslation(x, 0f, z)));
                }
                return parts;
            }
        }
        if (name.StartsWith("Prop/Windows", StringComparison.Ordinal) && int.TryParse(name.AsSpan("Prop/Windows".Length), out int floors))
        {
            for (int f = 0; f < floors; f++)
            {
                parts.Add(("Prop/WindowRow", Matrix4x4.CreateTranslation(0f, 1.6f + f * 2f, 0f)));
            }
            return parts;
        }
        return null;
    }

    /// <summary>A number in [0, 1) for a pattern's item: the same in every process.</summary>
    private static float Spread(int pattern, int item, int salt)
    {
        uint h = (uint)(pattern * 2654435761u) ^ (uint)(item * 40503 + 7) ^ (uint)(salt * 97531);
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        h ^= h >> 12;
        return (h & 0xffffff) / (float)0x1000000;
    }

    /// <summary>A rounded box with one step of rounding: the built-in one's coarse version still has 300 triangles.</summary>
    private static readonly Lazy<Mesh> FewFacetBox = new(() => Meshes.RoundedBox("Prop rounded box", 0.12f, 1).WithCoarse(Meshes.Box("Prop box")));

    /// <summary>A blade of grass: a cone of four sides.</summary>
    private static readonly Lazy<Mesh> Blade = new(() => Meshes.Cone("Prop blade", 4));

    /// <summary>
    /// The cheapest primitive that reads: props are seen small and many, and without a GPU every
    /// triangle is the processor's work, so their curves get few facets.
    /// </summary>
    private static Mesh Primitive(string name)
    {
        if (name == "RoundedBox")
        {
            return FewFacetBox.Value;
        }
        if (name == "Blade")
        {
            return Blade.Value;
        }
        Mesh mesh = Assets.Get<Mesh>(name);
        return mesh.Coarse ?? mesh;
    }

    private static (string, Vector3, Vector3, Vector3)[] Recipe(string name) => name switch
    {
        // A whole 9 m stretch of rail fence: a post every 3 m, the two rails each one long box (as three
        // sections end to end look, for fewer triangles).
        "Prop/Fence3" =>
        [
            ("Box", new(0f, 0.55f, 0f), new(0.14f, 1.1f, 0.14f), default),
            ("Box", new(0f, 0.55f, 3f), new(0.14f, 1.1f, 0.14f), default),
            ("Box", new(0f, 0.55f, 6f), new(0.14f, 1.1f, 0.14f), default),
            ("Box", new(0f, 0.45f, 4.5f), new(0.06f, 0.12f, 9f), default),
            ("Box", new(0f, 0.85f, 4.5f), new(0.06f, 0.12f, 9f), default),
        ],
        // A 3 m section of rail fence: one post at its start, two rails.
        "Prop/Fence" =>
        [
            ("Box", new(0f, 0.55f, -1.5f), new(0.14f, 1.1f, 0.14f), default),
            ("Box", new(0f, 0.45f, 0f), new(0.06f, 0.12f, 3f), default),
            ("Box", new(0f, 0.85f, 0f), new(0.06f, 0.12f, 3f), default),
        ],
        // Blades of grass leaning out from a clump.
        "Prop/Tuft" =>
        [
            ("Blade", new(0f, 0.17f, 0f), new(0.07f, 0.34f, 0.07f), default),
            ("Blade", new(0.07f, 0.13f, 0.02f), new(0.06f, 0.28f, 0.06f), new(0f, 0f, -22f)),
            ("Blade", new(-0.07f, 0.12f, -0.02f), new(0.06f, 0.26f, 0.06f), new(0f, 0f, 24f)),
            ("Blade", new(0.02f, 0.11f, 0.07f), new(0.055f, 0.24f, 0.055f), new(20f, 0f, 0f)),
            ("Blade", new(-0.02f, 0.1f, -0.07f), new(0.055f, 0.22f, 0.055f), new(-22f, 0f, 0f)),
        ],
        "Prop/Pebbles" =>
        [
            ("Box", new(0f, 0.05f, 0f), new(0.3f, 0.16f, 0.24f), new(8f, 20f, 12f)),
            ("Box", new(0.26f, 0.03f, 0.12f), new(0.17f, 0.1f, 0.15f), new(-10f, -30f, 6f)),
            ("Box", new(-0.18f, 0.02f, 0.2f), new(0.13f, 0.08f, 0.11f), new(6f, 50f, -12f)),
        ],
        "Prop/Boulder" =>
        [
            ("RoundedBox", new(0f, 0.45f, 0f), new(1.3f, 0.9f, 1.1f), new(0f, 25f, 8f)),
            ("RoundedBox", new(0.6f, 0.22f, 0.4f), new(0.6f, 0.44f, 0.5f), new(0f, -15f, 0f)),
        ],
        "Prop/SnowCap" =>
        [
            ("Sphere", new(0f, 0.86f, 0f), new(1.15f, 0.3f, 0.95f), default),
        ],
        "Prop/Mound" =>
        [
            ("Sphere", new(0f, 0f, 0f), new(2.2f, 0.9f, 1.8f), default),
            ("Sphere", new(0.9f, 0f, 0.5f), new(1.2f, 0.6f, 1.1f), default),
        ],
        // A street lamp: a post on a foot with an arm reaching over the road (+x).
        "Prop/LampPost" =>
        [
            ("Cylinder", new(0f, 0.15f, 0f), new(0.3f, 0.3f, 0.3f), default),
            ("Cylinder", new(0f, 1.9f, 0f), new(0.13f, 3.8f, 0.13f), default),
            ("Box", new(0.45f, 3.75f, 0f), new(1f, 0.1f, 0.12f), default),
        ],
        "Prop/LampHead" =>
        [
            ("RoundedBox", new(0.9f, 3.66f, 0f), new(0.5f, 0.14f, 0.3f), default),
        ],
        "Prop/SignPosts" =>
        [
            ("Box", new(0f, 1.1f, -0.6f), new(0.1f, 2.2f, 0.1f), default),
            ("Box", new(0f, 1.1f, 0.6f), new(0.1f, 2.2f, 0.1f), default),
        ],
        "Prop/SignBoard" =>
        [
            ("RoundedBox", new(0.06f, 1.75f, 0f), new(0.06f, 0.9f, 1.7f), default),
        ],
        "Prop/SignMark" =>
        [
            ("Box", new(0.1f, 1.9f, 0f), new(0.02f, 0.12f, 1.2f), default),
            ("Box", new(0.1f, 1.62f, -0.15f), new(0.02f, 0.12f, 0.9f), default),
        ],
        // A parked digger: tracks, a turning body with its cab and a boom resting its bucket on the ground.
        "Prop/DiggerBody" =>
        [
            ("RoundedBox", new(0f, 1.15f, -0.2f), new(2f, 0.8f, 2.4f), default),
            ("RoundedBox", new(-0.45f, 1.95f, 0.15f), new(1f, 1f, 1.1f), default),
            ("Box", new(0.45f, 2.2f, 1.4f), new(0.35f, 0.35f, 2.4f), new(-32f, 0f, 0f)),
            ("Box", new(0.45f, 1.6f, 2.9f), new(0.3f, 0.3f, 1.7f), new(55f, 0f, 0f)),
            ("RoundedBox", new(0.45f, 0.4f, 3.35f), new(0.9f, 0.6f, 0.6f), default),
        ],
        "Prop/DiggerDark" =>
        [
            ("RoundedBox", new(-0.75f, 0.35f, 0f), new(0.55f, 0.7f, 3f), default),
            ("RoundedBox", new(0.75f, 0.35f, 0f), new(0.55f, 0.7f, 3f), default),
            ("Box", new(-0.45f, 2.05f, 0.71f), new(0.8f, 0.55f, 0.04f), default),
            ("Box", new(-0.96f, 2.05f, 0.15f), new(0.04f, 0.55f, 0.8f), default),
            ("RoundedBox", new(0f, 1.2f, -1.5f), new(1.8f, 0.6f, 0.4f), default),
        ],
        // A parked car, its long side along z.
        "Prop/CarBody" =>
        [
            ("RoundedBox", new(0f, 0.6f, 0f), new(1.7f, 0.6f, 3.8f), default),
            ("RoundedBox", new(0f, 1.1f, -0.2f), new(1.5f, 0.55f, 2f), default),
        ],
        "Prop/CarDark" =>
        [
            ("Cylinder", new(-0.8f, 0.33f, 1.2f), new(0.66f, 0.25f, 0.66f), new(0f, 0f, 90f)),
            ("Cylinder", new(0.8f, 0.33f, 1.2f), new(0.66f, 0.25f, 0.66f), new(0f, 0f, 90f)),
            ("Cylinder", new(-0.8f, 0.33f, -1.2f), new(0.66f, 0.25f, 0.66f), new(0f, 0f, 90f)),
            ("Cylinder", new(0.8f, 0.33f, -1.2f), new(0.66f, 0.25f, 0.66f), new(0f, 0f, 90f)),
            ("Box", new(0f, 1.12f, -0.2f), new(1.52f, 0.4f, 1.7f), default),
        ],
        "Prop/Hydrant" =>
        [
            ("Cylinder", new(0f, 0.35f, 0f), new(0.26f, 0.7f, 0.26f), default),
            ("Sphere", new(0f, 0.72f, 0f), new(0.28f), default),
            ("Cylinder", new(0f, 0.45f, 0f), new(0.12f, 0.44f, 0.12f), new(0f, 0f, 90f)),
        ],
        "Prop/Barrier" =>
        [
            ("RoundedBox", new(0f, 0.35f, 0f), new(0.55f, 0.7f, 2.8f), default),
            ("RoundedBox", new(0f, 0.85f, 0f), new(0.3f, 0.3f, 2.8f), default),
        ],
        // A city block: the block, a cornice, and a box on the roof.
        "Prop/Block" =>
        [
            ("Box", new(0f, 0.5f, 0f), new(1f, 1f, 1f), default),
        ],
        "Prop/BlockTrim" =>
        [
            ("Box", new(0f, 1.005f, 0f), new(1.04f, 0.03f, 1.04f), default),
            ("Box", new(0f, 0.02f, 0f), new(1.03f, 0.04f, 1.03f), default),
        ],
        // One floor's windows along a facade, in the block's unit space (scaled to the facade's length):
        // panes facing +x, standing out of the facade by half the unit's depth. Flat, since only their
        // face is ever seen from the street, for a sixth of a box's triangles.
        "Prop/WindowRow" =>
        [
            ("Quad", new(0.5f, 0f, -0.39f), new(0.13f, 1.1f, 1f), new(0f, -90f, 0f)),
            ("Quad", new(0.5f, 0f, -0.195f), new(0.13f, 1.1f, 1f), new(0f, -90f, 0f)),
            ("Quad", new(0.5f, 0f, 0f), new(0.13f, 1.1f, 1f), new(0f, -90f, 0f)),
            ("Quad", new(0.5f, 0f, 0.195f), new(0.13f, 1.1f, 1f), new(0f, -90f, 0f)),
            ("Quad", new(0.5f, 0f, 0.39f), new(0.13f, 1.1f, 1f), new(0f, -90f, 0f)),
        ],
        _ => throw new ArgumentException($"No prop mesh '{name}'.", nameof(name)),
    };
}
