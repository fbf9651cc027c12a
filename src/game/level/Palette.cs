/*
 * Registers the named materials through Materials.Register in one pass, each with a name, a colour
 * and a third number. Install is the way in and takes no arguments, so the set is the same for
 * every level. A shared flag makes later calls return at once, which lets several starting points
 * call Install without registering a name twice. It has to run before anything looks one of these
 * names up.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level;

/// <summary>The run's named materials, so level files say "Wood" or "HighVis" instead of colour codes.</summary>
public static class Palette
{
    /// <summary>
    /// Holds 0 until the first Install and 1 from then on; nothing in this class sets it back.
    /// </summary>
    private static int _installed;

    public static void Install()
    {
        // The exchange writes 1 and hands back the old value in one atomic step, so of several
        // callers just the one that gets 0 goes on to register.
        if (Interlocked.Exchange(ref _installed, 1) != 0)
        {
            return;
        }
        // Pieces: warm wood, cool stone, glossy blue-grey metal, each with a darker detail tone.
        Materials.Register("Wood", new Color(0.80f, 0.52f, 0.26f), 0.1f);
        Materials.Register("WoodGrain", new Color(0.58f, 0.35f, 0.16f), 0.05f);
        Materials.Register("Stone", new Color(0.66f, 0.66f, 0.70f), 0.05f);
        Materials.Register("StoneDark", new Color(0.48f, 0.48f, 0.53f), 0.05f);
        Materials.Register("Metal", new Color(0.52f, 0.62f, 0.74f), 0.95f);
        Materials.Register("MetalBrace", new Color(0.30f, 0.36f, 0.45f), 0.8f);
        Materials.Register("Substitute", new Color(0.72f, 0.62f, 0.50f), 0.05f);

        // The builder.
        Materials.Register("HighVis", new Color(1f, 0.62f, 0.05f), 0.3f).Emission = new Color(0.12f, 0.06f, 0f);
        // Register returns the material, so its emission can be set in the same statement; entries
        // without this part keep the emission a material starts with.
        Materials.Register("Reflective", new Color(0.92f, 0.95f, 0.9f), 0.9f).Emission = new Color(0.2f, 0.2f, 0.2f);
        Materials.Register("HardHat", new Color(1f, 0.86f, 0.1f), 0.7f);
        Materials.Register("Skin", new Color(0.96f, 0.76f, 0.6f), 0.2f);
        Materials.Register("Denim", new Color(0.22f, 0.32f, 0.55f), 0.1f);
        Materials.Register("Boots", new Color(0.28f, 0.2f, 0.14f), 0.2f);
        Materials.Register("DrillBody", new Color(0.95f, 0.35f, 0.1f), 0.6f);
        Materials.Register("DrillGrip", new Color(0.12f, 0.12f, 0.14f), 0.2f);
        Materials.Register("DrillBit", new Color(0.78f, 0.8f, 0.85f), 1f);

        // Track and surroundings.
        Materials.Register("Track", new Color(0.93f, 0.87f, 0.74f), 0.1f);
        // Lies 0.09 to 0.11 below Track in each channel, so the stripe reads as a darker shade of
        // the same surface.
        Materials.Register("TrackStripe", new Color(0.84f, 0.77f, 0.63f), 0.1f);
        Materials.Register("Edge", new Color(0.98f, 0.5f, 0.22f), 0.4f);
        Materials.Register("EdgeLight", new Color(1f, 1f, 1f), 0.4f);
        Materials.Register("Grass", new Color(0.45f, 0.74f, 0.36f), 0.05f);
        Materials.Register("Leaves", new Color(0.25f, 0.6f, 0.35f), 0.1f);
        Materials.Register("Trunk", new Color(0.5f, 0.34f, 0.22f), 0.05f);
        Materials.Register("Cone", new Color(1f, 0.4f, 0.1f), 0.5f);

        // Pickups and hazards.
        Materials.Register("Coin", new Color(1f, 0.82f, 0.15f), 1f).Emission = new Color(0.25f, 0.18f, 0f);
        Materials.Register("KeyGold", new Color(1f, 0.7f, 0.2f), 1f).Emission = new Color(0.2f, 0.12f, 0f);
        Materials.Register("Refill", new Color(0.2f, 0.9f, 0.4f), 0.6f).Emission = new Color(0.05f, 0.25f, 0.08f);
        Materials.Register("Barrel", new Color(0.85f, 0.12f, 0.1f), 0.5f);
        Materials.Register("BarrelBand", new Color(0.15f, 0.15f, 0.15f), 0.5f);
        Materials.Register("GateFrame", new Color(0.2f, 0.55f, 1f), 0.6f);
        // The fourth colour component is the alpha; 0.35 makes the pane see-through inside its
        // solid frame.
        Materials.Register("GateGlass", new Color(0.45f, 0.75f, 1f, 0.35f), 0.9f);
        Materials.Register("Glyph", new Color(1f, 1f, 1f), 0.3f).Emission = new Color(0.3f, 0.3f, 0.3f);
        Materials.Register("Finish", new Color(0.1f, 0.1f, 0.1f), 0.2f);
        Materials.Register("FinishLight", new Color(1f, 1f, 1f), 0.2f);
        Materials.Register("Bonus", new Color(0.6f, 0.3f, 0.9f), 0.4f);
        Materials.Register("BonusLight", new Color(0.95f, 0.85f, 1f), 0.4f);
    }
}
