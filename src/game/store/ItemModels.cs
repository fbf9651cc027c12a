using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Progress;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Store;

/// <summary>
/// Builds each catalogue item's model from primitive meshes: a builder body with its headgear for a
/// skin (feet at the origin, facing +z, with an accessory point at the head's centre), a power tool
/// for a drill (grip at the origin, bit along +z), and a small piece worn at the head for an accessory.
/// </summary>
public static class ItemModels
{
    /// <summary>Height of the accessory point (the head's centre) above a skin's feet.</summary>
    public const float HeadHeight = 1.66f;

    /// <summary>Height of the neck joint, about which the head turns.</summary>
    public const float NeckHeight = 1.48f;

    private static readonly Dictionary<StoredItemType, string[]> KnownStyles = new()
    {
        [StoredItemType.Skin] = ["HardHat", "Helmet", "Cap", "MinerHat", "Beanie"],
        [StoredItemType.Drill] = ["Standard", "Heavy", "Jack", "Twin", "Laser"],
        [StoredItemType.Accessory] = ["None", "Sunglasses", "Headphones", "Backpack", "CowboyHat", "Mustache", "Crown", "PartyHat", "Antenna"],
    };

    public static bool KnowsStyle(StoredItemType type, string style) =>
        KnownStyles.TryGetValue(type, out string[]? styles) && Array.IndexOf(styles, style) >= 0;

    public static IEnumerable<string> Styles(StoredItemType type) => KnownStyles.TryGetValue(type, out string[]? s) ? s : [];

    /// <summary>The model of <paramref name="recipe"/> as a template named after the item.</summary>
    public static SceneObject Build(ItemRecipe recipe)
    {
        Meshes.Install();
        Materials.Install();
        SceneObject root = SceneObject.CreateTemplate(recipe.Name);
        switch (recipe.Type)
        {
            case StoredItemType.Skin:
                BuildSkin(root, recipe);
                break;
            case StoredItemType.Drill:
                BuildDrill(root, recipe);
                break;
            default:
                BuildAccessory(root, recipe);
                break;
        }
        return root;
    }

    // ----- skins -----

    private static void BuildSkin(SceneObject root, ItemRecipe r)
    {
        const string Boots = "#2a2320";
        const string Dark = "#1a1a1f";
        // Limbs hang from joint nodes named as the builder animation expects, so a skin can run and cheer.
        SceneObject body = Node(root, "Body", Vector3.Zero);
        Part(body, "Torso", "RoundedBox", r.Secondary, new(0f, 1.16f, 0f), new(0.54f, 0.64f, 0.32f));
        Part(body, "Vest", "RoundedBox", r.Primary, new(0f, 1.12f, 0f), new(0.58f, 0.5f, 0.36f));
        Part(body, "StripeLow", "Box", r.Trim, new(0f, 1.0f, 0f), new(0.59f, 0.05f, 0.37f));
        Part(body, "StripeHigh", "Box", r.Trim, new(0f, 1.2f, 0f), new(0.59f, 0.05f, 0.37f));
        Part(body, "Belt", "Box", Dark, new(0f, 0.86f, 0f), new(0.55f, 0.07f, 0.3f));
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            SceneObject leg = Node(root, "Leg" + s, new(0.13f * side, 0.9f, 0f));
            Part(leg, "Thigh", "RoundedBox", r.Pants, new(0f, -0.4f, 0f), new(0.21f, 0.78f, 0.25f));
            Part(leg, "Boot", "RoundedBox", Boots, new(0f, -0.82f, 0.04f), new(0.25f, 0.16f, 0.36f));
            SceneObject arm = Node(root, "Arm" + s, new(0.36f * side, 1.42f, 0f));
            Part(arm, "Sleeve", "RoundedBox", r.Secondary, new(0.01f * side, -0.28f, 0f), new(0.16f, 0.6f, 0.18f), new(0f, 0f, 6f * side));
            Part(arm, "Hand", "Sphere", r.Skin, new(0.04f * side, -0.62f, 0f), new(0.15f));
        }
        SceneObject head = Node(root, "Head", new(0f, NeckHeight, 0f));
        float face = HeadHeight - NeckHeight;
        Part(head, "Face", "Sphere", r.Skin, new(0f, face, 0f), new(0.34f, 0.36f, 0.34f));
        Part(head, "Smile", "Box", "#8a3b2e", new(0f, face - 0.07f, 0.16f), new(0.1f, 0.025f, 0.02f));
        foreach (float side in new[] { -1f, 1f })
        {
            Part(head, side < 0 ? "EyeL" : "EyeR", "Sphere", Dark, new(0.075f * side, face + 0.03f, 0.15f), new(0.055f));
        }
        BuildHeadgear(head, r, face);
        SceneObject point = Node(head, "AccessoryPoint", new(0f, face, 0f));
        point.AddComponent<AccessoryPoint>().ScaleModifier = Vector3.One;
    }

    private static void BuildHeadgear(SceneObject head, ItemRecipe r, float face)
    {
        float top = face + 0.12f;
        switch (r.Style)
        {
            case "HardHat":
            case "MinerHat":
                Part(head, "HatDome", "Sphere", r.Hat, new(0f, top, 0f), new(0.38f, 0.26f, 0.4f));
                Part(head, "HatBrim", "Cylinder", r.Hat, new(0f, top - 0.04f, 0.02f), new(0.46f, 0.03f, 0.48f));
                Part(head, "HatRidge", "Box", r.Hat, new(0f, top + 0.1f, 0f), new(0.06f, 0.06f, 0.34f));
                if (r.Style == "MinerHat")
                {
                    Part(head, "Lamp", "Cylinder", r.Trim, new(0f, top + 0.02f, 0.2f), new(0.1f, 0.06f, 0.1f), new(90f, 0f, 0f), glow: true);
                }
                break;
            case "Helmet":
                Part(head, "Helmet", "RoundedBox", r.Hat, new(0f, face + 0.05f, -0.01f), new(0.4f, 0.42f, 0.4f));
                Part(head, "Visor", "RoundedBox", "#151820", new(0f, face + 0.02f, 0.19f), new(0.32f, 0.16f, 0.05f));
                break;
            case "Cap":
                Part(head, "CapDome", "Sphere", r.Hat, new(0f, top, 0f), new(0.36f, 0.2f, 0.36f));
                Part(head, "CapVisor", "RoundedBox", r.Hat, new(0f, top - 0.06f, 0.2f), new(0.28f, 0.03f, 0.18f));
                break;
            default:
                Part(head, "Beanie", "Sphere", r.Hat, new(0f, top, 0f), new(0.37f, 0.28f, 0.37f));
                Part(head, "BeanieFold", "Cylinder", r.Trim, new(0f, top - 0.07f, 0f), new(0.37f, 0.07f, 0.37f));
                Part(head, "Pompom", "Sphere", r.Trim, new(0f, top + 0.16f, 0f), new(0.11f));
                break;
        }
    }

    // ----- drills -----

    private static void BuildDrill(SceneObject root, ItemRecipe r)
    {
        const string Chuck = "#5c636e";
        const string Battery = "#22252a";
        float size = r.Style == "Heavy" ? 1.25f : 1f;
        SceneObject tool = Node(root, "Tool", Vector3.Zero);
        tool.Transform.LocalScale = new Vector3(size);
        switch (r.Style)
        {
            case "Jack":
                Part(tool, "Body", "RoundedBox", r.Primary, new(0f, 0.1f, 0.12f), new(0.2f, 0.2f, 0.5f));
                Part(tool, "Grip", "RoundedBox", r.Secondary, new(0f, 0.1f, -0.2f), new(0.42f, 0.08f, 0.08f));
                Part(tool, "Piston", "Cylinder", Chuck, new(0f, 0.1f, 0.44f), new(0.1f, 0.16f, 0.1f), new(90f, 0f, 0f));
                Part(tool, "Bit", "Cone", r.Trim, new(0f, 0.1f, 0.64f), new(0.07f, 0.26f, 0.07f), new(90f, 0f, 0f));
                return;
            case "Twin":
                Body(tool, r, Battery);
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(tool, side < 0 ? "ChuckL" : "ChuckR", "Cylinder", Chuck, new(0.05f * side, 0.12f, 0.31f), new(0.08f, 0.1f, 0.08f), new(90f, 0f, 0f));
                    Part(tool, side < 0 ? "BitL" : "BitR", "Cone", r.Trim, new(0.05f * side, 0.12f, 0.5f), new(0.05f, 0.3f, 0.05f), new(90f, 0f, 0f));
                }
                return;
            case "Laser":
                Body(tool, r, Battery);
                Part(tool, "Emitter", "Cylinder", r.Secondary, new(0f, 0.12f, 0.34f), new(0.12f, 0.14f, 0.12f), new(90f, 0f, 0f));
                Part(tool, "Beam", "Cylinder", r.Trim, new(0f, 0.12f, 0.55f), new(0.04f, 0.3f, 0.04f), new(90f, 0f, 0f), glow: true);
                Part(tool, "Ring", "Cylinder", r.Trim, new(0f, 0.12f, 0.1f), new(0.19f, 0.03f, 0.19f), new(90f, 0f, 0f), glow: true);
                return;
            default:
                Body(tool, r, Battery);
                if (r.Style == "Heavy")
                {
                    Part(tool, "SideHandle", "RoundedBox", r.Secondary, new(0.16f, 0.12f, 0.2f), new(0.2f, 0.06f, 0.06f));
                }
                Part(tool, "Chuck", "Cylinder", Chuck, new(0f, 0.12f, 0.31f), new(0.1f, 0.1f, 0.1f), new(90f, 0f, 0f));
                Part(tool, "Bit", "Cone", r.Trim, new(0f, 0.12f, 0.5f), new(0.06f, 0.3f, 0.06f), new(90f, 0f, 0f));
                return;
        }
    }

    private static void Body(SceneObject tool, ItemRecipe r, string battery)
    {
        Part(tool, "Body", "RoundedBox", r.Primary, new(0f, 0.12f, 0.05f), new(0.16f, 0.19f, 0.44f));
        Part(tool, "Grip", "RoundedBox", r.Secondary, new(0f, -0.08f, -0.07f), new(0.12f, 0.32f, 0.14f), new(-12f, 0f, 0f));
        Part(tool, "Battery", "RoundedBox", battery, new(0f, -0.27f, -0.04f), new(0.19f, 0.1f, 0.22f));
        Part(tool, "Trigger", "Box", r.Secondary, new(0f, 0f, 0.03f), new(0.04f, 0.07f, 0.04f));
    }

    // ----- accessories (placed from the head's centre) -----

    private static void BuildAccessory(SceneObject root, ItemRecipe r)
    {
        switch (r.Style)
        {
            case "Sunglasses":
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(root, side < 0 ? "LensL" : "LensR", "RoundedBox", r.Primary, new(0.08f * side, 0.03f, 0.17f), new(0.12f, 0.08f, 0.03f));
                }
                Part(root, "Bridge", "Box", r.Secondary, new(0f, 0.05f, 0.17f), new(0.06f, 0.02f, 0.02f));
                Part(root, "Frame", "Box", r.Secondary, new(0f, 0.07f, 0.17f), new(0.3f, 0.02f, 0.025f));
                break;
            case "Headphones":
                Part(root, "Band", "RoundedBox", r.Secondary, new(0f, 0.2f, 0f), new(0.42f, 0.05f, 0.07f));
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(root, side < 0 ? "CupL" : "CupR", "Cylinder", r.Primary, new(0.19f * side, 0f, 0f), new(0.15f, 0.07f, 0.15f), new(0f, 0f, 90f));
                    Part(root, side < 0 ? "StemL" : "StemR", "Box", r.Secondary, new(0.2f * side, 0.11f, 0f), new(0.03f, 0.18f, 0.05f));
                }
                break;
            case "Backpack":
                Part(root, "Pack", "RoundedBox", r.Primary, new(0f, -0.55f, -0.28f), new(0.44f, 0.5f, 0.2f));
                Part(root, "Pocket", "RoundedBox", r.Secondary, new(0f, -0.66f, -0.39f), new(0.32f, 0.2f, 0.05f));
                Part(root, "Roll", "Cylinder", r.Secondary, new(0f, -0.27f, -0.28f), new(0.12f, 0.42f, 0.12f), new(0f, 0f, 90f));
                break;
            case "CowboyHat":
                Part(root, "Brim", "Cylinder", r.Primary, new(0f, 0.26f, 0f), new(0.68f, 0.03f, 0.6f));
                Part(root, "Crown", "RoundedBox", r.Primary, new(0f, 0.36f, 0f), new(0.32f, 0.2f, 0.3f));
                Part(root, "Band", "Cylinder", r.Secondary, new(0f, 0.29f, 0f), new(0.34f, 0.04f, 0.32f));
                break;
            case "Mustache":
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(root, side < 0 ? "HalfL" : "HalfR", "RoundedBox", r.Primary, new(0.05f * side, -0.04f, 0.17f), new(0.1f, 0.035f, 0.03f), new(0f, 0f, -14f * side));
                }
                break;
            case "Crown":
                Part(root, "Ring", "Cylinder", r.Primary, new(0f, 0.3f, 0f), new(0.32f, 0.12f, 0.32f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Part(root, "Spike" + i, "Cone", r.Primary, new(0.14f * MathF.Sin(a), 0.41f, 0.14f * MathF.Cos(a)), new(0.07f, 0.11f, 0.07f));
                }
                Part(root, "Jewel", "Sphere", r.Secondary, new(0f, 0.3f, 0.16f), new(0.06f), glow: true);
                break;
            case "PartyHat":
                Part(root, "Cone", "Cone", r.Primary, new(0f, 0.42f, 0f), new(0.22f, 0.34f, 0.22f));
                Part(root, "Pompom", "Sphere", r.Secondary, new(0f, 0.61f, 0f), new(0.09f));
                break;
            case "Antenna":
                Part(root, "Base", "Cylinder", r.Primary, new(0f, 0.29f, 0f), new(0.1f, 0.05f, 0.1f));
                Part(root, "Rod", "Cylinder", r.Primary, new(0f, 0.42f, 0f), new(0.025f, 0.26f, 0.025f));
                Part(root, "Tip", "Sphere", r.Secondary, new(0f, 0.57f, 0f), new(0.08f), glow: true);
                break;
            default:
                // "None": wearing nothing; the item still has a model object to carry its name.
                break;
        }
    }

    // ----- parts -----

    private static SceneObject Node(SceneObject parent, string name, Vector3 position)
    {
        SceneObject node = SceneObject.CreateTemplate(name);
        node.Transform.SetParent(parent.Transform, keepWorldPose: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    // The parts cast no shadows: on a figure this small a brim or a body would black out a face or an arm.
    private static void Part(SceneObject parent, string name, string mesh, string color, Vector3 position, Vector3 scale, Vector3 euler = default, bool glow = false)
    {
        SceneObject part = Node(parent, name, position);
        part.Transform.LocalScale = scale;
        if (euler != default)
        {
            part.Transform.LocalEulerAngles = euler;
        }
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Assets.Get<Mesh>(mesh);
        renderer.SharedMaterial = glow ? Glowing(color) : Assets.Get<Material>(color);
        renderer.CastShadows = false;
    }

    private static Material Glowing(string color)
    {
        string name = color + " glow";
        if (Assets.TryGet(name, out Material known))
        {
            return known;
        }
        Color c = Color.TryParseHex(color, out Color parsed) ? parsed : Color.White;
        var material = new Material(name, c) { Emission = new Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f), Gloss = 0.8f };
        Assets.Register(name, material);
        return material;
    }
}
