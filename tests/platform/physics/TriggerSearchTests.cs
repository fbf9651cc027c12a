using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Jitter2.LinearMath;

namespace Drillway.Platform.Tests.PhysicsLayer;

/// <summary>
/// The tracker skips work (static triggers only look at what moved); whatever it skips, the pairs it
/// holds after every step must be those an exhaustive check of every trigger against every collider finds.
/// </summary>
public sealed class TriggerSearchTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(48, 4)]
    // Enough moving bodies that the search runs on the solver's worker threads.
    [InlineData(320, 8)]
    public void Pairs_match_an_exhaustive_check_while_bodies_fall_sleep_are_moved_and_triggers_change(int boxCount, int side)
    {
        PhysicsTestScene.Ground();
        var statics = new List<SceneObject>();
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 4; z++)
            {
                statics.Add(PhysicsTestScene.Trigger($"zone{x}{z}", new Vector3(x * 2f - 3f, (x + z) % 2 == 0 ? 0.6f : 3f, z * 2f - 3f), new Vector3(1.6f)));
            }
        }
        var boxes = new List<SceneObject>();
        for (int i = 0; i < boxCount; i++)
        {
            boxes.Add(PhysicsTestScene.Box("box" + i, new Vector3(i % side * 1.9f - 3f, 2f + i / (side * side) * 1.7f, i / side % side * 1.9f - 3f)));
        }
        // A trigger carried by a falling body, and a kinematic trigger sweeping through everything.
        SceneObject carried = PhysicsTestScene.Box("carried", new Vector3(0.3f, 8f, 0.2f));
        carried.GetComponent<BoxCollider>()!.IsTrigger = true;
        carried.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        SceneObject sweeper = PhysicsTestScene.Trigger("sweeper", new Vector3(-6f, 1f, 0f), new Vector3(1f, 2f, 1f));
        sweeper.AddComponent<Rigidbody>().IsKinematic = true;

        PhysicsWorld world = PhysicsWorld.Of(_f.Engine);
        for (int frame = 0; frame < 420; frame++)
        {
            sweeper.Transform.Position = new Vector3(MathF.Sin(frame * 0.03f) * 6f, 1f, 0f);
            switch (frame)
            {
                case 240:
                    // Asleep by now: one box is carried off by code, one static trigger lands on the pile, one grows.
                    boxes[5].Transform.Position = new Vector3(20f, 0.5f, 20f);
                    statics[0].Transform.Position = new Vector3(0f, 0.5f, 0f);
                    statics[1].Transform.LocalScale = new Vector3(3f);
                    break;
                case 300:
                    statics[2].SetActive(false);
                    boxes[6].GetComponent<BoxCollider>()!.Size = new Vector3(2f);
                    break;
                case 330:
                    statics[2].SetActive(true);
                    statics[3].GetComponent<BoxCollider>()!.IsTrigger = false;
                    break;
            }
            long steps = _f.Engine.PhysicsStepCount;
            _f.Step();
            if (_f.Engine.PhysicsStepCount == steps)
            {
                // Colliders switched on in a frame without a step are in the world before any search.
                continue;
            }
            Assert.True(Exhaustive(world).SequenceEqual(world.Triggers.PairKeys.Order()), $"frame {frame}: expected {string.Join(",", Exhaustive(world))} got {string.Join(",", world.Triggers.PairKeys.Order())}");
        }
        Assert.True(boxes.Count(b => b.GetComponent<Rigidbody>()!.IsSleeping()) > 10, "the pile should have fallen asleep");
    }

    private static List<long> Exhaustive(PhysicsWorld world)
    {
        var keys = new List<long>();
        foreach (ColliderEntry trigger in world.Colliders)
        {
            if (!trigger.InWorld || !trigger.IsTrigger)
            {
                continue;
            }
            JBoundingBox box = trigger.Shape!.WorldBoundingBox;
            foreach (ColliderEntry other in world.Colliders)
            {
                if (other != trigger && other.InWorld && !JBoundingBox.Disjoint(box, other.Shape!.WorldBoundingBox)
                    && TriggerTracker.Handles(trigger, other) && OverlapTest.Overlap(trigger, other))
                {
                    keys.Add(TriggerTracker.Key(trigger, other));
                }
            }
        }
        keys.Sort();
        return keys;
    }
}
