/*
 * Builds a level's flat running surface and its two finish lines from the primitives of
 * LevelParts. Ground derives its lengths from the bonus finish's z and names its materials
 * palette/part. Finish gets two tagged trigger nodes from Line and hangs posts and banners on them
 * as children. Nothing is kept between calls, so both must be given the same bonusFinish for the
 * track to run on past the last line.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Level.Build;

/// <summary>The ground, the track with its edges and marks, and the finish lines, in the level's palette.</summary>
internal static class LevelTrack
{
    public const string DefaultPalette = "Meadow";

    /// <summary>How far the track runs on past the bonus finish.</summary>
    public const float RunOut = 20f;

    private const float MarkStep = 6f;

    private const float Half = LevelGeometry.TrackHalf;

    public static void Ground(string palette, float bonusFinish)
    {
        float total = bonusFinish + RunOut;
        // Comes to half of bonusFinish. With bonusFinish 100, total is 120 and mid 50, so a slab
        // of total + 20 = 140 spans z -20 to 120.
        float mid = (total - RunOut) / 2f;
        string ground = palette + "/Ground", track = palette + "/Track", edge = palette + "/Edge";
        string stripe = palette + "/Stripe", edgeLight = palette + "/EdgeLight";
        // The drawn slabs get no collider from LevelParts.Mesh, so this box is the solid floor:
        // its top lies at y 0 and it reaches 30 m past the track at both ends.
        BoxCollider floor = LevelParts.Node("Ground collider", new Vector3(0f, -0.5f, mid)).AddComponent<BoxCollider>();
        floor.Size = new Vector3(40f, 1f, total + 80f);
        // The slab's top is at y 0.01, between the ground plane at -0.01 and the stripes at 0.02;
        // surfaces at one height would flicker.
        LevelParts.Mesh(null, "Track", "RoundedBox", track, new(0f, -0.24f, mid), new(Half * 2f, 0.5f, total + 20f));
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            LevelParts.Mesh(null, "Edge", "RoundedBox", edge, new(side * (Half + 0.15f), 0.02f, mid), new(0.3f, 0.5f, total + 20f));
        }
        for (float z = -8f; z < total; z += MarkStep)
        {
            LevelParts.Mesh(null, "Stripe", "Plane", stripe, new(0f, 0.02f, z), new(Half * 2f - 0.2f, 1f, 0.5f), shadows: false);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // The edge's top is at 0.27, so the mark lies just above it.
                LevelParts.Mesh(null, "Edge mark", "Plane", edgeLight, new(side * (Half + 0.15f), 0.28f, z), new(0.3f, 1f, 0.6f), shadows: false);
            }
        }
        // Far wider and longer than the fog reaches, so its edges are never seen: the horizon is a straight line of fog.
        LevelParts.Mesh(null, "Ground", "Plane", ground, new(0f, -0.01f, mid), new(1200f, 1f, total + 1200f), shadows: false);
    }

    public static void Finish(float z, float bonusFinish)
    {
        SceneObject finish = Line("Finish line", "Finish", z);
        for (int i = 0; i < LevelGeometry.Columns; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                LevelParts.Mesh(finish.Transform, "Check", "Box", (i + j) % 2 == 0 ? "Finish" : "FinishLight",
                    new(LevelGeometry.ColumnX(i), 0.01f, j * 0.6f - 0.3f), new(LevelGeometry.Piece, 0.02f, 0.6f), shadows: false);
            }
        }
        Posts(finish, "FinishLight");
        // The banner over the line is chequered like the line itself, so it reads as a finish from afar.
        const int Cells = 11;
        // 7.7 m over 11 cells gives 0.7 m each, ending flush with the posts' outer faces at x
        // ±3.85.
        const float Cell = (Half * 2f + 0.7f) / Cells;
        for (int i = 0; i < Cells; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                LevelParts.Mesh(finish.Transform, "Banner", "Box", (i + j) % 2 == 0 ? "Finish" : "FinishLight",
                    new((i - (Cells - 1) / 2f) * Cell, 3.85f + j * 0.3f, 0f), new(Cell, 0.3f, 0.2f));
            }
        }

        SceneObject bonusEnd = Line("Bonus finish", "BonusFinish", bonusFinish);
        Posts(bonusEnd, "Bonus");
        LevelParts.Mesh(bonusEnd.Transform, "Banner", "Box", "BonusLight", new(0f, 4f, 0f), new(Half * 2f + 0.7f, 0.6f, 0.2f));
    }

    private static SceneObject Line(string name, string tag, float z)
    {
        SceneObject line = LevelParts.Node(name, new Vector3(0f, 0f, z));
        line.Tag = tag;
        BoxCollider gate = line.AddComponent<BoxCollider>();
        // A trigger reports the crossing without stopping the body.
        gate.IsTrigger = true;
        gate.Size = new Vector3(Half * 2f, 3f, 0.6f);
        gate.Center = new Vector3(0f, 1.5f, 0f);
        return line;
    }

    private static void Posts(SceneObject line, string material)
    {
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            LevelParts.Mesh(line.Transform, "Post", "RoundedBox", material, new(side * (Half + 0.2f), 2f, 0f), new(0.3f, 4f, 0.3f));
        }
    }
}
