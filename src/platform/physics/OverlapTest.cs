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

    /// <summary>Separating-axis test of two oriented boxes: the three faces of each and the nine edge pairs.</summary>
    private static bool Boxes(Vector3 ca, Quaternion qa, Vector3 ea, Vector3 cb, Quaternion qb, Vector3 eb)
    {
        // B's axes and centre in A's frame.
        Quaternion toA = Quaternion.Conjugate(qa);
        Quaternion relative = toA * qb;
        Vector3 b0 = Vector3.Transform(Vector3.UnitX, relative);
        Vector3 b1 = Vector3.Transform(Vector3.UnitY, relative);
        Vector3 b2 = Vector3.Transform(Vector3.UnitZ, relative);
        Vector3 t = Vector3.Transform(cb - ca, toA);

        // R[i][j] = A_i · B_j; in A's frame A_i is the unit axis i, so R's columns are B's axes.
        const float eps = 1e-6f;
        Vector3 a0 = Vector3.Abs(b0) + new Vector3(eps), a1 = Vector3.Abs(b1) + new Vector3(eps), a2 = Vector3.Abs(b2) + new Vector3(eps);

        // A's face axes.
        if (MathF.Abs(t.X) > ea.X + eb.X * a0.X + eb.Y * a1.X + eb.Z * a2.X
            || MathF.Abs(t.Y) > ea.Y + eb.X * a0.Y + eb.Y * a1.Y + eb.Z * a2.Y
            || MathF.Abs(t.Z) > ea.Z + eb.X * a0.Z + eb.Y * a1.Z + eb.Z * a2.Z)
        {
            return false;
        }
        // B's face axes.
        if (MathF.Abs(Vector3.Dot(t, b0)) > Vector3.Dot(ea, a0) + eb.X
            || MathF.Abs(Vector3.Dot(t, b1)) > Vector3.Dot(ea, a1) + eb.Y
            || MathF.Abs(Vector3.Dot(t, b2)) > Vector3.Dot(ea, a2) + eb.Z)
        {
            return false;
        }
        // Edge pairs A_i × B_j.
        Span<Vector3> r = [b0, b1, b2];
        Span<Vector3> ar = [a0, a1, a2];
        for (int j = 0; j < 3; j++)
        {
            Vector3 bj = r[j], abj = ar[j];
            int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
            float ebj1 = eb[j1], ebj2 = eb[j2];
            Vector3 abj1 = ar[j1], abj2 = ar[j2];
            // A_x × B_j
            if (MathF.Abs(t.Z * bj.Y - t.Y * bj.Z) > ea.Y * abj.Z + ea.Z * abj.Y + ebj1 * abj2.X + ebj2 * abj1.X)
            {
                return false;
            }
            // A_y × B_j
            if (MathF.Abs(t.X * bj.Z - t.Z * bj.X) > ea.X * abj.Z + ea.Z * abj.X + ebj1 * abj2.Y + ebj2 * abj1.Y)
            {
                return false;
            }
            // A_z × B_j
            if (MathF.Abs(t.Y * bj.X - t.X * bj.Y) > ea.X * abj.Y + ea.Y * abj.X + ebj1 * abj2.Z + ebj2 * abj1.Z)
            {
                return false;
            }
        }
        return true;
    }
}
