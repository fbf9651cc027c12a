/*
 * Compares the specialised overlap test for boxes and spheres with Jitter's general convex test
 * over 400 random poses per pair of types. Each pass places both colliders, steps the engine, then
 * asks both tests about the same two entries. Depth tells how far the surfaces are apart, so that
 * poses too close to call are left out.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Drillway.Platform.Tests.PhysicsLayer;

public sealed class OverlapTestTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Collider Place(Collider c, Vector3 position, Quaternion rotation)
    {
        c.Transform.Position = position;
        c.Transform.Rotation = rotation;
        return c;
    }

    [Theory]
    [InlineData(typeof(BoxCollider), typeof(BoxCollider))]
    [InlineData(typeof(SphereCollider), typeof(BoxCollider))]
    [InlineData(typeof(BoxCollider), typeof(SphereCollider))]
    [InlineData(typeof(SphereCollider), typeof(SphereCollider))]
    public void Closed_form_overlaps_agree_with_the_general_convex_test(Type first, Type second)
    {
        // The fixed seed repeats the same poses on every run, so a failure can be reproduced. The
        // order of the NextSingle calls is part of that: moving one changes all later poses.
        var random = new Random(7);
        var a = (Collider)new SceneObject("a").AddComponent(first);
        var b = (Collider)new SceneObject("b").AddComponent(second);
        // Three unequal sides make a mix-up of axes show, which a cube could hide. Spheres keep
        // their default size.
        if (a is BoxCollider boxA)
        {
            boxA.Size = new Vector3(1f, 0.4f, 2f);
        }
        if (b is BoxCollider boxB)
        {
            boxB.Size = new Vector3(0.3f, 1.5f, 0.8f);
        }
        int overlaps = 0;
        for (int i = 0; i < 400; i++)
        {
            Quaternion Turn() => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            Place(a, Vector3.Zero, Turn());
            Place(b, new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f), Turn());
            // Lets the engine take in the new transforms before the poses are read from the
            // bodies.
            _f.Step();
            ColliderEntry ea = a.Entry!, eb = b.Entry!;
            JQuaternion oa = ea.Body!.Orientation, ob = eb.Body!.Orientation;
            JVector pa = ea.Body.Position, pb = eb.Body.Position;
            bool general = NarrowPhase.Overlap(ea.Shape!, eb.Shape!, oa, ob, pa, pb);
            float depth = Depth(ea, eb);
            // Grazing contacts may go either way; everything clear of the surfaces must agree.
            if (MathF.Abs(depth) > 0.01f)
            {
                Assert.Equal(general, OverlapTest.Overlap(ea, eb));
            }
            overlaps += general ? 1 : 0;
        }
        // Between 10 and 90 percent of the poses must overlap. Without this bound, a change to the
        // sizes or the range of positions could leave only one answer tested, and the comparison
        // would prove little.
        Assert.InRange(overlaps, 40, 360);
    }

    // Signed distance between the shapes (negative when they overlap), from the engine's distance and penetration queries.
    private static float Depth(ColliderEntry a, ColliderEntry b)
    {
        JQuaternion oa = a.Body!.Orientation, ob = b.Body!.Orientation;
        JVector pa = a.Body.Position, pb = b.Body.Position;
        // Distance returns true when the shapes are apart. Otherwise the penetration is used with
        // its sign turned, so shapes 0.2 m deep in each other give -0.2.
        if (NarrowPhase.Distance(a.Shape!, b.Shape!, oa, ob, pa, pb, out _, out _, out _, out float distance))
        {
            return distance;
        }
        NarrowPhase.MprEpa(a.Shape!, b.Shape!, oa, ob, pa, pb, out _, out _, out _, out float penetration);
        return -penetration;
    }
}
