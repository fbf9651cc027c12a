using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Physics;

/// <summary>
/// Whether two colliders' shapes overlap now. Boxes and spheres (the usual triggers and pieces) get
/// exact closed-form tests; everything else goes to the engine's general convex test.
/// </summary>
internal static class OverlapTest
{
    public static bool Overlap(ColliderEntry a, ColliderEntry b)
    {
        RigidBodyShape sa = a.Shape!, sb = b.Shape!;
        RigidBody ba = a.Body!, bb = b.Body!;
        switch (sa, sb)
        {
            case (ColliderBoxShape boxA, ColliderBoxShape boxB):
                return Boxes(ba.Position, ba.Orientation, (Vector3)boxA.Size * 0.5f, bb.Position, bb.Orientation, (Vector3)boxB.Size * 0.5f);
            case (ColliderSphereShape sphere, ColliderBoxShape box):
                return SphereBox(ba.Position, sphere.Radius, bb.Position, bb.Orientation, (Vector3)box.Size * 0.5f);
            case (ColliderBoxShape box, ColliderSphereShape sphere):
                return SphereBox(bb.Position, sphere.Radius, ba.Position, ba.Orientation, (Vector3)box.Size * 0.5f);
            case (ColliderSphereShape s1, ColliderSphereShape s2):
                float r = s1.Radius + s2.Radius;
                return Vector3.DistanceSquared(ba.Position, bb.Position) <= r * r;
        }
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    private static bool SphereBox(Vector3 centre, float radius, Vector3 boxCentre, Quaternion boxRotation, Vector3 half)
    {
        Vector3 local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(boxRotation));
        Vector3 nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes: the three faces of each and the nine edge pairs,
    /// worked in A's frame with B's turn as a matrix (r[i,j] = A_i · B_j).
    /// </summary>
    private static bool Boxes(Vector3 ca, Quaternion qa, Vector3 ea, Vector3 cb, Quaternion qb, Vector3 eb)
    {
        Quaternion toA = Quaternion.Conjugate(qa);
        // Row j of the matrix is B's axis j in A's frame.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(toA * qb);
        Vector3 t = Vector3.Transform(cb - ca, toA);
        float r00 = m.M11, r10 = m.M12, r20 = m.M13;
        float r01 = m.M21, r11 = m.M22, r21 = m.M23;
        float r02 = m.M31, r12 = m.M32, r22 = m.M33;

        // The small term keeps nearly parallel edges from giving a false separating axis.
        const float eps = 1e-6f;
        float a00 = MathF.Abs(r00) + eps, a01 = MathF.Abs(r01) + eps, a02 = MathF.Abs(r02) + eps;
        float a10 = MathF.Abs(r10) + eps, a11 = MathF.Abs(r11) + eps, a12 = MathF.Abs(r12) + eps;
        float a20 = MathF.Abs(r20) + eps, a21 = MathF.Abs(r21) + eps, a22 = MathF.Abs(r22) + eps;

        // A's face axes.
        if (MathF.Abs(t.X) > ea.X + eb.X * a00 + eb.Y * a01 + eb.Z * a02
            || MathF.Abs(t.Y) > ea.Y + eb.X * a10 + eb.Y * a11 + eb.Z * a12
            || MathF.Abs(t.Z) > ea.Z + eb.X * a20 + eb.Y * a21 + eb.Z * a22)
        {
            return false;
        }
        // B's face axes.
        if (MathF.Abs(t.X * r00 + t.Y * r10 + t.Z * r20) > ea.X * a00 + ea.Y * a10 + ea.Z * a20 + eb.X
            || MathF.Abs(t.X * r01 + t.Y * r11 + t.Z * r21) > ea.X * a01 + ea.Y * a11 + ea.Z * a21 + eb.Y
            || MathF.Abs(t.X * r02 + t.Y * r12 + t.Z * r22) > ea.X * a02 + ea.Y * a12 + ea.Z * a22 + eb.Z)
        {
            return false;
        }
        // Edge pairs A_i × B_j.
        return !(MathF.Abs(t.Z * r10 - t.Y * r20) > ea.Y * a20 + ea.Z * a10 + eb.Y * a02 + eb.Z * a01
            || MathF.Abs(t.Z * r11 - t.Y * r21) > ea.Y * a21 + ea.Z * a11 + eb.X * a02 + eb.Z * a00
            || MathF.Abs(t.Z * r12 - t.Y * r22) > ea.Y * a22 + ea.Z * a12 + eb.X * a01 + eb.Y * a00
            || MathF.Abs(t.X * r20 - t.Z * r00) > ea.X * a20 + ea.Z * a00 + eb.Y * a12 + eb.Z * a11
            || MathF.Abs(t.X * r21 - t.Z * r01) > ea.X * a21 + ea.Z * a01 + eb.X * a12 + eb.Z * a10
            || MathF.Abs(t.X * r22 - t.Z * r02) > ea.X * a22 + ea.Z * a02 + eb.X * a11 + eb.Y * a10
            || MathF.Abs(t.Y * r00 - t.X * r10) > ea.X * a10 + ea.Y * a00 + eb.Y * a22 + eb.Z * a21
            || MathF.Abs(t.Y * r01 - t.X * r11) > ea.X * a11 + ea.Y * a01 + eb.X * a22 + eb.Z * a20
            || MathF.Abs(t.Y * r02 - t.X * r12) > ea.X * a12 + ea.Y * a02 + eb.X * a21 + eb.Y * a20);
    }
}
