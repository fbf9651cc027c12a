using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway.Store;

/// <summary>
/// Gives a catalogue skin worn by a run character the ragdoll of the character's own skin: the same
/// joints on the ragdoll layer, each a kinematic body with a box around that joint's own pieces, so
/// the run throws it on death as it throws its own skin. The store's preview and the showcase keep
/// their skins without bodies: nothing is thrown there.
/// </summary>
public static class SkinRagdoll
{
    /// <summary>The ragdoll parts of <paramref name="skin"/>: its rigid bodies on the ragdoll layer, in hierarchy order.</summary>
    public static List<RagdollPart> PartsOf(SceneObject skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var parts = new List<RagdollPart>();
        foreach (Rigidbody body in skin.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (body.SceneObject.Layer == CharController.RagdollLayer)
            {
                parts.Add(new RagdollPart(body.SceneObject.Name, body.Mass, body.UseGravity, body.Drag, body.AngularDrag));
            }
        }
        return parts;
    }

    /// <summary>
    /// Puts <paramref name="parts"/> on the joints of <paramref name="skin"/> of the same names. A joint
    /// the skin lacks is reported and left out; a joint that is already a body is left as it is.
    /// </summary>
    public static void Rig(SceneObject skin, IReadOnlyList<RagdollPart> parts)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(parts);
        foreach (RagdollPart part in parts)
        {
            Transform? joint = skin.Transform.Find(part.Joint);
            if (joint is null)
            {
                Log.Warning($"The skin '{skin.Name}' has no '{part.Joint}' joint; that part of it is not thrown on death.");
                continue;
            }
            SceneObject o = joint.SceneObject;
            if (o.GetComponent<Rigidbody>() is not null)
            {
                continue;
            }
            o.Layer = CharController.RagdollLayer;
            (Vector3 center, Vector3 size) = PiecesBox(joint);
            BoxCollider box = o.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = size;
            Rigidbody body = o.AddComponent<Rigidbody>();
            body.Mass = part.Mass;
            body.UseGravity = part.UseGravity;
            body.Drag = part.Drag;
            body.AngularDrag = part.AngularDrag;
            body.IsKinematic = true;
        }
    }

    /// <summary>
    /// The box, in the joint's space, around the joint's drawn pieces (unit primitives placed, turned
    /// and scaled under it); a small cube at the joint when it has none.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) PiecesBox(Transform joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < joint.ChildCount; i++)
        {
            Transform piece = joint.GetChild(i);
            if (piece.SceneObject.GetComponent<MeshRenderer>() is null)
            {
                continue;
            }
            Vector3 half = TurnedHalfExtents(piece.LocalRotation, piece.LocalScale * 0.5f);
            min = Vector3.Min(min, piece.LocalPosition - half);
            max = Vector3.Max(max, piece.LocalPosition + half);
        }
        if (min.X > max.X)
        {
            return (Vector3.Zero, new Vector3(0.1f));
        }
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>Half extents, on the joint's axes, of a box of <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    private static Vector3 TurnedHalfExtents(Quaternion rotation, Vector3 half)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
