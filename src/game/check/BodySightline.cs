using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Check;

/// <summary>
/// Whether the player can see the builder: rays from the main camera to his hips, chest and head,
/// tested against the box of every drawn, opaque object (scenery has no colliders, so the drawn
/// meshes are what counts), the builder's own parts aside.
/// </summary>
internal static class BodySightline
{
    /// <summary>Heights above the builder's feet of the points looked at: hips, chest, head.</summary>
    private static readonly float[] BodyHeights = [0.95f, 1.35f, 1.75f];

    /// <summary>
    /// Whether the renderer stands in the way when it lies between the camera and the body: switched
    /// on, drawn by this camera, and with a material one cannot see through.
    /// </summary>
    public static bool IsOpaque(MeshRenderer renderer, Camera camera)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh is null || renderer.SharedMaterial is not { } material)
        {
            return false;
        }
        if (!camera.DrawsLayer(renderer.SceneObject.Layer))
        {
            return false;
        }
        // The drawer blends these, so what is behind them shows through; so are renderers faded out
        // of the camera's way.
        return material.Color.A >= 0.999f && material.Shader != "additive" && renderer.IsOpaque;
    }

    /// <summary>True when an opaque object stands between <paramref name="camera"/> and any point of the builder's body.</summary>
    public static bool IsHidden(Camera camera, CharController character)
    {
        Vector3 eye = camera.Transform.Position;
        Vector3 feet = (character.Body ?? character.SceneObject).Transform.Position;
        IReadOnlyList<MeshRenderer> renderers = MeshRenderer.SwitchedOn;
        foreach (float height in BodyHeights)
        {
            Vector3 point = feet + Vector3.UnitY * height;
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer r = renderers[i];
                if (IsOpaque(r, camera) && !r.Transform.IsChildOf(character.Transform) && Blocks(r, eye, point))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the renderer's box, entering it on the way.</summary>
    internal static bool Blocks(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        Mesh mesh = renderer.Mesh!;
        Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
        // A sphere around the box first: most objects are nowhere near the line.
        Vector3 centre = Vector3.Transform(mesh.BoundsCenter, world);
        if (!SegmentNearSphere(from, to, centre, mesh.BoundsRadius * MathUtil.MaxAxisScale(world)))
        {
            return false;
        }
        if (!Matrix4x4.Invert(world, out Matrix4x4 toLocal))
        {
            return false;
        }
        return SegmentEntersBox(Vector3.Transform(from, toLocal), Vector3.Transform(to, toLocal), mesh.BoundsMin, mesh.BoundsMax);
    }

    private static bool SegmentNearSphere(Vector3 from, Vector3 to, Vector3 centre, float radius)
    {
        Vector3 d = to - from;
        float lengthSquared = d.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(centre - from, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(from + d * t, centre) <= radius * radius;
    }

    /// <summary>
    /// Slab test in the box's own space. A box the camera is inside does not count (its faces turn
    /// away from the camera and are not drawn); one the body point is inside does.
    /// </summary>
    internal static bool SegmentEntersBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max) =>
        MathUtil.LineThroughBox(from, to, min, max, out float enter, out _) && enter > 0f && enter < 1f;
}
