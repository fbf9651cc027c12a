/*
 * Assembles item models as trees of template objects, out of shared meshes and materials looked up
 * by name. Build picks the skin, drill or accessory builder by the recipe's type, and these place
 * their pieces through two helpers: Node makes an empty joint or group, and Part makes a drawn
 * leaf under it. The recipe's style chooses the variant and its colour strings choose the
 * materials. Names in the tree are a contract: FaceExpression finds the head and its face pieces
 * by them, so renaming or re-parenting one stops the face from changing. Accessories are modelled
 * about the head's centre, the same spot where a skin carries its accessory point.
 */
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
    public const float HeadHeight = 1.72f;

    /// <summary>Height of the neck joint, about which the head turns.</summary>
    public const float NeckHeight = 1.42f;

    /// <summary>
    /// The styles offered for each type, kept by hand in step with the switches below. Build does
    /// not consult it: an unlisted skin style gets the beanie, an unlisted drill style the standard
    /// tool and an unlisted accessory style an empty root. A new style therefore needs both an
    /// entry here and a case there.
    /// </summary>
    private static readonly Dictionary<StoredItemType, string[]> KnownStyles = new()
    {
        [StoredItemType.Skin] = ["HardHat", "Helmet", "Cap", "MinerHat", "Beanie"],
        [StoredItemType.Drill] = ["Standard", "Heavy", "Jack", "Twin", "Laser"],
        [StoredItemType.Accessory] = ["None", "Sunglasses", "Headphones", "Backpack", "CowboyHat", "Mustache", "Crown", "PartyHat", "Antenna"],
    };

    /// <summary>
    /// Matches by exact case; a type without an entry gives false.
    /// </summary>
    public static bool KnowsStyle(StoredItemType type, string style) =>
        KnownStyles.TryGetValue(type, out string[]? styles) && Array.IndexOf(styles, style) >= 0;

    public static IEnumerable<string> Styles(StoredItemType type) => KnownStyles.TryGetValue(type, out string[]? s) ? s : [];

    /// <summary>The model of <paramref name="recipe"/> as a template named after the item.</summary>
    public static SceneObject Build(ItemRecipe recipe)
    {
        // Part fetches meshes and materials by name, so both sets are registered before a piece is
        // made.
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
            // A type other than Skin or Drill is built as an accessory.
            default:
                BuildAccessory(root, recipe);
                break;
        }
        return root;
    }

    // ----- skins -----

    /// <summary>Where the head's centre sits above the neck joint.</summary>
    private const float Skull = HeadHeight - NeckHeight;

    private const string Boots = "#2a2320";
    private const string Dark = "#1a1a1f";
    private const string Hair = "#3b2a20";

    /// <summary>
    /// Builds the figure from the feet up: body, legs, arms, then the head with its face, hat and
    /// accessory point. Joints sit where a limb turns and their pieces hang below them, so turning
    /// a joint swings the whole limb.
    /// </summary>
    private static void BuildSkin(SceneObject root, ItemRecipe r)
    {
        FigureMeshes.Install();
        // A mascot's build: a big round head on a short, soft body. Limbs hang from joint nodes named as
        // the builder animation expects, so a skin can run, cheer, idle and stumble.
        SceneObject body = Node(root, "Body", Vector3.Zero);
        Part(body, "Torso", "SoftBox", r.Secondary, new(0f, 1.08f, 0f), new(0.6f, 0.74f, 0.42f));
        // Layers grow slightly so that no two faces lie in one plane. The vest is 0.66 wide over a
        // torso of 0.6, and the stripes are 0.675, which puts them 0.0075 proud of the vest at
        // either side.
        Part(body, "Vest", "TrimBox", r.Primary, new(0f, 1.03f, 0f), new(0.66f, 0.54f, 0.47f));
        Part(body, "StripeLow", "TrimBox", r.Trim, new(0f, 0.92f, 0f), new(0.675f, 0.055f, 0.48f));
        Part(body, "StripeHigh", "TrimBox", r.Trim, new(0f, 1.14f, 0f), new(0.675f, 0.055f, 0.48f));
        Part(body, "Belt", "SoftBox", Dark, new(0f, 0.75f, 0f), new(0.66f, 0.09f, 0.47f));
        Part(body, "Buckle", "Box", "#c9ccd1", new(0f, 0.75f, 0.235f), new(0.1f, 0.07f, 0.02f));
        // Mirrors a limb about x = 0: side −1 is L at negative x, side 1 is R. Offsets and turns
        // that differ between the sides are multiplied by it.
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            // The hip is at 0.72 and the boot's centre 0.62 below it, at 0.10; the boot is 0.2
            // high, so its sole rests at y 0. Changing the hip height or boot size alone would
            // lift the figure or sink it.
            SceneObject leg = Node(root, "Leg" + s, new(0.15f * side, 0.72f, 0f));
            Part(leg, "Thigh", "SoftBox", r.Pants, new(0f, -0.26f, 0f), new(0.25f, 0.56f, 0.28f));
            Part(leg, "Boot", "SoftBox", Boots, new(0f, -0.62f, 0.05f), new(0.29f, 0.2f, 0.4f));
            SceneObject arm = Node(root, "Arm" + s, new(0.4f * side, 1.36f, 0f));
            // The turn of 6° about z, signed by side, swings the cuff outward, away from the body.
            Part(arm, "Sleeve", "SoftBox", r.Secondary, new(0.01f * side, -0.19f, 0f), new(0.19f, 0.44f, 0.21f), new(0f, 0f, 6f * side));
            Part(arm, "Hand", "SmallSphere", r.Skin, new(0.03f * side, -0.47f, 0f), new(0.19f));
        }
        // The head's origin is the neck joint, not its centre, so the pieces inside are set at
        // Skull (0.30) above it and the whole head nods about the neck.
        SceneObject head = Node(root, "Head", new(0f, NeckHeight, 0f));
        BuildHead(head, r);
        // The hat has a node of its own so it can be taken off as one piece. The node stays at the
        // head's origin, which lets the hat use the same offsets as the face.
        SceneObject headgear = Node(head, Headgear, Vector3.Zero);
        BuildHeadgear(headgear, r);
        // Lands at 1.42 + 0.30 = 1.72 above the feet, which is HeadHeight. As a child of the head
        // it follows the head's turns.
        SceneObject point = Node(head, "AccessoryPoint", new(0f, Skull, 0f));
        point.AddComponent<AccessoryPoint>().ScaleModifier = Vector3.One;
        // Goes on the root because the component looks for "Head" from its own transform.
        root.AddComponent<FaceExpression>();
    }

    /// <summary>The child of a skin's head holding its hat, taken off while an accessory sits on the head in its place.</summary>
    public const string Headgear = "Headgear";

    /// <summary>
    /// The head: a wide sphere with ears and hair, and a face whose pieces <see cref="FaceExpression"/>
    /// shows by mood. The face follows the sphere's front (x radius 0.32, y and z 0.3 about
    /// <see cref="Skull"/>), each piece set just proud of it.
    /// </summary>
    private static void BuildHead(SceneObject head, ItemRecipe r)
    {
        const float C = Skull;
        const string Lips = "#6b2a23";
        Part(head, "Face", "Sphere", r.Skin, new(0f, C, 0f), new(0.64f, 0.6f, 0.6f));
        // Raised and set back from the face: its top is at C + 0.32, just over the skull's C +
        // 0.30, while its front stops at z 0.25 against the face's 0.3, leaving the forehead bare.
        Part(head, "Hair", "Sphere", Hair, new(0f, C + 0.15f, -0.05f), new(0.67f, 0.34f, 0.6f));
        Part(head, "Nose", "SmallSphere", r.Skin, new(0f, C - 0.05f, 0.3f), new(0.075f, 0.065f, 0.06f));
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            Part(head, "Ear" + s, "SmallSphere", r.Skin, new(0.31f * side, C - 0.01f, 0f), new(0.1f, 0.14f, 0.09f));
            Part(head, "Cheek" + s, "SmallSphere", "#f4978e", new(0.19f * side, C - 0.07f, 0.225f), new(0.09f, 0.05f, 0.025f), new(0f, 38f * side, 0f));
            // A bare node and not a part, because FaceExpression overwrites the eye's whole scale
            // with (1, open, 1) to narrow or blink it. The sizes live on the pieces inside, which
            // squash along with it; a size set on this node would be lost.
            SceneObject eye = Node(head, "Eye" + s, new(0.115f * side, C + 0.02f, 0.262f));
            eye.Transform.LocalEulerAngles = new(0f, 12f * side, 0f);
            Part(eye, "White", "SmallSphere", "#fbfbf8", Vector3.Zero, new(0.13f, 0.16f, 0.06f));
            // Pieces of the eye are stacked forward so each shows over the last: the white's front
            // is at z 0.03, the pupil's at 0.044 and the shine's at 0.058.
            Part(eye, "Pupil", "SmallSphere", Dark, new(0f, -0.008f, 0.024f), new(0.085f, 0.11f, 0.04f));
            Part(eye, "Shine", "SmallSphere", "#ffffff", new(0.022f, 0.03f, 0.043f), new(0.03f), glow: true);
            // The arc mesh sags in the middle, so half a turn makes it bulge upward, as a happy
            // closed eye.
            Part(head, "HappyEye" + s, "Arc", Dark, new(0.115f * side, C + 0.03f, 0.275f), new(0.12f, 0.05f, 0.03f), new(0f, 12f * side, 180f));
            // A quarter turn, opposite on the two sides, stands the arc on end with its bulge
            // toward the nose.
            Part(head, "ShutEye" + s, "Arc", Dark, new(0.115f * side, C + 0.02f, 0.275f), new(0.11f, 0.05f, 0.03f), new(0f, 12f * side, -90f * side));
            // The position given here is the brow's rest position: FaceExpression reads it once
            // and adds each mood's lift to it.
            Part(head, "Brow" + s, "SoftBox", Hair, new(0.115f * side, C + 0.135f, 0.25f), new(0.12f, 0.032f, 0.03f), new(0f, 14f * side, 0f));
        }
        Part(head, "MouthSmile", "Arc", Lips, new(0f, C - 0.135f, 0.262f), new(0.17f, 0.065f, 0.035f));
        Part(head, "MouthFlat", "SoftBox", Lips, new(0f, C - 0.13f, 0.262f), new(0.1f, 0.025f, 0.025f));
        // Also a bare node, as its scale is overwritten by mood: for Cheer it becomes (1.15, 1.45,
        // 1), so the 0.16 by 0.1 opening grows to 0.184 by 0.145 with teeth and tongue in
        // proportion.
        SceneObject open = Node(head, "MouthOpen", new(0f, C - 0.13f, 0.25f));
        Part(open, "Inside", "OpenMouth", "#5a1c1c", Vector3.Zero, new(0.16f, 0.1f, 0.04f));
        Part(open, "Teeth", "Box", "#fbfbf8", new(0f, 0.035f, 0.018f), new(0.12f, 0.025f, 0.02f));
        Part(open, "Tongue", "SmallSphere", "#e56b6f", new(0f, -0.03f, 0.015f), new(0.07f, 0.04f, 0.02f));
        // Groups three layers so one switch shows them together; the teeth stand in front of the
        // frame and the dark gap in front of the teeth.
        SceneObject grit = Node(head, "MouthGrit", new(0f, C - 0.13f, 0.255f));
        Part(grit, "Frame", "SoftBox", Lips, Vector3.Zero, new(0.15f, 0.06f, 0.03f));
        Part(grit, "Teeth", "Box", "#fbfbf8", new(0f, 0f, 0.012f), new(0.13f, 0.04f, 0.02f));
        Part(grit, "Gap", "Box", Dark, new(0f, 0f, 0.023f), new(0.13f, 0.006f, 0.01f));
        // Only the calm face is out at first; the face component shows the rest as the mood asks.
        foreach (string hidden in (ReadOnlySpan<string>)["HappyEyeL", "HappyEyeR", "ShutEyeL", "ShutEyeR", "MouthFlat", "MouthOpen", "MouthGrit"])
        {
            // Must find each listed name, or this throws. Without this step the eyes and mouths of
            // several moods would overlap until FaceExpression first applies one.
            head.Transform.Find(hidden)!.SceneObject.SetActive(false);
        }
    }

    /// <summary>Each skin's hat, its brim above the brows so the face stays clear.</summary>
    private static void BuildHeadgear(SceneObject gear, ItemRecipe r)
    {
        const float C = Skull;
        // Heights are measured from the head's centre. A dome's flat base is half its height below
        // its centre: the hard hat's is at 0.29 − 0.12 = 0.17 above C, close to the brim's 0.175,
        // so the brim covers the seam. Keep the two together when moving a hat. "Beanie" has no
        // case of its own and takes the default.
        switch (r.Style)
        {
            case "HardHat":
            case "MinerHat":
                Part(gear, "HatDome", "Dome", r.Hat, new(0f, C + 0.29f, -0.01f), new(0.7f, 0.24f, 0.68f));
                Part(gear, "HatBrim", "Cylinder", r.Hat, new(0f, C + 0.175f, 0.03f), new(0.8f, 0.04f, 0.8f));
                Part(gear, "HatRidge", "SoftBox", r.Hat, new(0f, C + 0.39f, -0.01f), new(0.09f, 0.07f, 0.5f));
                if (r.Style == "MinerHat")
                {
                    // Turned 90° about x so that the cylinder's axis points forward and its round
                    // end is the lamp's face.
                    Part(gear, "Lamp", "Cylinder", r.Trim, new(0f, C + 0.27f, 0.33f), new(0.14f, 0.08f, 0.14f), new(90f, 0f, 0f), glow: true);
                }
                break;
            case "Helmet":
                Part(gear, "Helmet", "Dome", r.Hat, new(0f, C + 0.31f, -0.02f), new(0.72f, 0.3f, 0.7f));
                Part(gear, "HelmetRim", "Cylinder", r.Hat, new(0f, C + 0.17f, -0.02f), new(0.74f, 0.05f, 0.72f));
                // The visor is up on the forehead, so the face is seen.
                Part(gear, "Visor", "SoftBox", "#151820", new(0f, C + 0.33f, 0.27f), new(0.5f, 0.18f, 0.07f), new(-40f, 0f, 0f));
                break;
            case "Cap":
                Part(gear, "CapDome", "Dome", r.Hat, new(0f, C + 0.28f, -0.01f), new(0.68f, 0.22f, 0.66f));
                // The tilt of −8° about x raises the peak's front edge, away from the eyes.
                Part(gear, "CapVisor", "SoftBox", r.Hat, new(0f, C + 0.18f, 0.34f), new(0.44f, 0.035f, 0.26f), new(-8f, 0f, 0f));
                Part(gear, "CapButton", "SmallSphere", r.Hat, new(0f, C + 0.39f, -0.01f), new(0.06f));
                break;
            default:
                Part(gear, "Beanie", "Dome", r.Hat, new(0f, C + 0.31f, -0.01f), new(0.68f, 0.3f, 0.66f));
                Part(gear, "BeanieFold", "Cylinder", r.Trim, new(0f, C + 0.215f, -0.01f), new(0.7f, 0.1f, 0.68f));
                Part(gear, "Pompom", "SmallSphere", r.Trim, new(0f, C + 0.48f, -0.01f), new(0.15f));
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
        // The size is set on this inner node, so offsets below are written for size 1 and the root
        // keeps its own scale. Growth is about the grip: a bit centred at z 0.5 moves to 0.625 on
        // a "Heavy" drill.
        tool.Transform.LocalScale = new Vector3(size);
        switch (r.Style)
        {
            // The one style with a housing of its own instead of the shared Body. Its piston and
            // bit are turned 90° about x, as on the other tools, so their y scale is a length
            // along z.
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
                    // Both chucks are 0.08 wide and set 0.05 off the centre line, which leaves a
                    // gap of 0.02 between them.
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
            // Serves "Standard", "Heavy" and unknown styles; "Heavy" differs by its side handle
            // and the larger scale set above.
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

    /// <summary>
    /// The housing shared by the pistol-shaped tools. Its front face is at z 0.05 + 0.22 = 0.27,
    /// and the chucks and emitter are placed to meet it, so a change of length here means moving
    /// them too.
    /// </summary>
    private static void Body(SceneObject tool, ItemRecipe r, string battery)
    {
        Part(tool, "Body", "RoundedBox", r.Primary, new(0f, 0.12f, 0.05f), new(0.16f, 0.19f, 0.44f));
        // The −12° lean brings the grip's foot forward from z −0.07 to about −0.04, which is where
        // the battery is centred.
        Part(tool, "Grip", "RoundedBox", r.Secondary, new(0f, -0.08f, -0.07f), new(0.12f, 0.32f, 0.14f), new(-12f, 0f, 0f));
        Part(tool, "Battery", "RoundedBox", battery, new(0f, -0.27f, -0.04f), new(0.19f, 0.1f, 0.22f));
        Part(tool, "Trigger", "Box", r.Secondary, new(0f, 0f, 0.03f), new(0.04f, 0.07f, 0.04f));
    }

    // ----- accessories (placed from the head's centre) -----

    /// <summary>Accessories worn on top of the head: the skin's hat comes off while one is worn, so it sits on the hair.</summary>
    private static readonly string[] OnTopOfHead = ["Headphones", "CowboyHat", "Crown", "PartyHat", "Antenna"];

    /// <summary>
    /// Positions are offsets from the head's centre, so they compare directly with those in
    /// BuildHead once C is taken away.
    /// </summary>
    private static void BuildAccessory(SceneObject root, ItemRecipe r)
    {
        FigureMeshes.Install();
        // Only styles listed in OnTopOfHead get the marker that removes the hat; glasses, a
        // mustache or a backpack leave it on. A new style worn on the crown of the head has to be
        // added to that list as well.
        if (Array.IndexOf(OnTopOfHead, r.Style) >= 0)
        {
            root.AddComponent<AccessoryFit>().TakesHeadgearOff = true;
        }
        switch (r.Style)
        {
            case "Sunglasses":
                foreach (float side in new[] { -1f, 1f })
                {
                    // The lenses share the eyes' 0.115 offset from the middle, so they sit over
                    // them.
                    Part(root, side < 0 ? "LensL" : "LensR", "SoftBox", r.Primary, new(0.115f * side, 0.025f, 0.295f), new(0.15f, 0.1f, 0.03f), new(0f, 10f * side, 0f));
                }
                Part(root, "Bridge", "Box", r.Secondary, new(0f, 0.05f, 0.305f), new(0.07f, 0.025f, 0.02f));
                Part(root, "Frame", "Box", r.Secondary, new(0f, 0.075f, 0.29f), new(0.42f, 0.025f, 0.025f));
                break;
            case "Headphones":
                // Half a turn makes the sagging arc a hoop over the head. It spans y −0.03 to
                // 0.37, so it clears the hair's top at 0.32 and its ends come down to the cups at
                // y 0.
                Part(root, "Band", "Arc", r.Primary, new(0f, 0.17f, 0f), new(0.74f, 0.4f, 0.11f), new(0f, 0f, 180f));
                foreach (float side in new[] { -1f, 1f })
                {
                    Part(root, side < 0 ? "CupL" : "CupR", "Cylinder", r.Primary, new(0.33f * side, 0f, 0f), new(0.2f, 0.09f, 0.2f), new(0f, 0f, 90f));
                }
                break;
            case "Backpack":
                // Hangs at torso height: 1.72 − 0.72 = 1.0 above the feet. Its front face is at z
                // −0.21, a little inside the vest's back at −0.235, so no gap shows.
                Part(root, "Pack", "SoftBox", r.Primary, new(0f, -0.72f, -0.33f), new(0.5f, 0.55f, 0.24f));
                Part(root, "Pocket", "SoftBox", r.Secondary, new(0f, -0.82f, -0.46f), new(0.36f, 0.22f, 0.06f));
                Part(root, "Roll", "Cylinder", r.Secondary, new(0f, -0.42f, -0.33f), new(0.14f, 0.48f, 0.14f), new(0f, 0f, 90f));
                break;
            case "CowboyHat":
                Part(root, "Brim", "Cylinder", r.Primary, new(0f, 0.2f, -0.02f), new(0.9f, 0.04f, 0.8f));
                Part(root, "Crown", "SoftBox", r.Primary, new(0f, 0.33f, -0.03f), new(0.46f, 0.26f, 0.42f));
                Part(root, "Band", "Cylinder", r.Secondary, new(0f, 0.24f, -0.03f), new(0.48f, 0.05f, 0.44f));
                break;
            case "Mustache":
                foreach (float side in new[] { -1f, 1f })
                {
                    // Each half slopes 14° down toward its outer end. At y −0.09 it lies between
                    // the nose at −0.05 and the smile at −0.135.
                    Part(root, side < 0 ? "HalfL" : "HalfR", "SoftBox", r.Primary, new(0.055f * side, -0.09f, 0.29f), new(0.12f, 0.045f, 0.035f), new(0f, 0f, -14f * side));
                }
                break;
            case "Crown":
                // Sized to the hair's top, so the ring rests on it.
                Part(root, "Ring", "Cylinder", r.Primary, new(0f, 0.35f, -0.04f), new(0.42f, 0.14f, 0.42f));
                // Five spikes 72° apart on a circle of radius 0.18 about the ring's centre, z
                // −0.04. Spike 0 is at the front (x 0, z 0.14) and spike 1 at about x 0.171, z
                // 0.016.
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Part(root, "Spike" + i, "Cone", r.Primary, new(0.18f * MathF.Sin(a), 0.46f, 0.18f * MathF.Cos(a) - 0.04f), new(0.09f, 0.12f, 0.09f));
                }
                Part(root, "Jewel", "SmallSphere", r.Secondary, new(0f, 0.35f, 0.17f), new(0.07f), glow: true);
                break;
            case "PartyHat":
                Part(root, "Cone", "Cone", r.Primary, new(0f, 0.5f, -0.03f), new(0.3f, 0.42f, 0.3f));
                Part(root, "Pompom", "SmallSphere", r.Secondary, new(0f, 0.73f, -0.03f), new(0.12f));
                break;
            case "Antenna":
                // Base, rod and tip are stacked by their centres at 0.32, 0.52 and 0.71, so a
                // longer rod means moving the tip too.
                Part(root, "Base", "Cylinder", r.Primary, new(0f, 0.32f, -0.03f), new(0.14f, 0.07f, 0.14f));
                Part(root, "Rod", "Cylinder", r.Primary, new(0f, 0.52f, -0.03f), new(0.035f, 0.34f, 0.035f));
                Part(root, "Tip", "SmallSphere", r.Secondary, new(0f, 0.71f, -0.03f), new(0.11f), glow: true);
                break;
            default:
                // "None": wearing nothing; the item still has a model object to carry its name.
                break;
        }
    }

    // ----- parts -----

    private static SceneObject Node(SceneObject parent, string name, Vector3 position)
    {
        // The parent is set first, without keeping the world pose, so the position is read in the
        // parent's space.
        SceneObject node = SceneObject.CreateTemplate(name);
        node.Transform.SetParent(parent.Transform, keepWorldPose: false);
        node.Transform.LocalPosition = position;
        return node;
    }

    // The parts cast no shadows: on a figure this small a brim or a body would black out a face or an arm.
    private static void Part(SceneObject parent, string name, string mesh, string color, Vector3 position, Vector3 scale, Vector3 euler = default, bool glow = false)
    {
        // Adds a drawn leaf. Its scale is the piece's size, mostly uneven, and would distort
        // children, so pieces that belong together hang from a Node instead.
        SceneObject part = Node(parent, name, position);
        part.Transform.LocalScale = scale;
        if (euler != default)
        {
            part.Transform.LocalEulerAngles = euler;
        }
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Assets.Get<Mesh>(mesh);
        // The colour string is itself the material's asset name, so parts of one colour share one
        // material; changing that material recolours them together.
        renderer.SharedMaterial = glow ? Glowing(color) : Assets.Get<Material>(color);
        renderer.CastShadows = false;
    }

    /// <summary>
    /// Finds or makes the glowing variant of a colour, registered under the colour plus " glow" so
    /// later parts reuse it and the plain material stays as it is. Emission is 80% of the colour:
    /// "#ffffff" gives 0.8 in each channel. A string that does not parse as hex becomes white.
    /// </summary>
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
