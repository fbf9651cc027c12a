/*
 * Drives the physics through an EngineFixture and checks which enter, exit and collision reports
 * reach the components on both sides of a pair. A test builds its objects, attaches ContactLog or
 * a small component of its own, advances the engine, then compares the recorded events as exact
 * lists, so a duplicate or stray report fails as surely as a missing one. Kinematic bodies are
 * moved by writing their transform between steps, while dynamic ones are left to the solver. xUnit
 * creates a new instance of the class for a test case, so the fixture is built before the test
 * body runs and disposed after it.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;

namespace Drillway.Platform.Tests.PhysicsLayer;

// Inside Drillway.Platform the bare name means the namespace.
using Physics = Drillway.Platform.Physics.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Being kinematic, the body goes where a test puts it and does not fall, so its path follows
    /// from the start position and the moves alone.
    /// </summary>
    private static SceneObject KinematicCapsule(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<CapsuleCollider>().Height = 1.8f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    /// <summary>
    /// One physics step follows each small move, so the trigger search sees the positions in
    /// between. A single jump over the whole distance could pass a collider without ever
    /// overlapping it at a step.
    /// </summary>
    private void MoveThrough(SceneObject mover, Vector3 step, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            mover.Transform.Position += step;
            _f.Step();
        }
    }

    /// <summary>
    /// Chooses which side of the pair is a trigger and whether the pickup has a body. The player is
    /// a moving kinematic body in all four cases.
    /// </summary>
    public enum Target
    {
        StaticTrigger,
        KinematicTrigger,
        StaticSolidSeenByMovingTrigger,
        TriggerSeenByMovingTrigger,
    }

    [Theory]
    [InlineData(Target.StaticTrigger)]
    [InlineData(Target.KinematicTrigger)]
    [InlineData(Target.StaticSolidSeenByMovingTrigger)]
    [InlineData(Target.TriggerSeenByMovingTrigger)]
    public void A_kinematic_body_moved_through_a_collider_gives_one_enter_and_one_exit_to_both(Target target)
    {
        SceneObject pickup = PhysicsTestScene.Trigger("pickup", new Vector3(0f, 1f, 0f), Vector3.One);
        if (target is Target.StaticSolidSeenByMovingTrigger)
        {
            // With the pickup made solid, the trigger flag set on the player below is the one that
            // makes this pair report.
            pickup.GetComponent<BoxCollider>()!.IsTrigger = false;
        }
        if (target is Target.KinematicTrigger)
        {
            pickup.AddComponent<Rigidbody>().IsKinematic = true;
        }
        ContactLog pickupLog = pickup.AddComponent<ContactLog>();
        SceneObject player = KinematicCapsule("player", new Vector3(0f, 1f, -5f));
        if (target is Target.StaticSolidSeenByMovingTrigger or Target.TriggerSeenByMovingTrigger)
        {
            player.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        }
        ContactLog playerLog = player.AddComponent<ContactLog>();

        // A hundred moves of 0.1 carry the player from z = -5 to z = 5, with the pickup around z =
        // 0. It starts and ends outside, so exactly one enter and one exit are due, even when both
        // colliders are triggers and the pair could be found from either side.
        MoveThrough(player, new Vector3(0f, 0f, 0.1f), 100);

        Assert.Equal(["enter player", "exit player"], pickupLog.Events);
        Assert.Equal(["enter pickup", "exit pickup"], playerLog.Events);
    }

    [Fact]
    public void Two_static_colliders_never_report()
    {
        SceneObject a = PhysicsTestScene.Trigger("a", Vector3.Zero, Vector3.One);
        ContactLog log = a.AddComponent<ContactLog>();
        // b keeps its default position and so overlaps a. The log must stay empty because neither
        // object has a Rigidbody, not because they are apart.
        var b = new SceneObject("b");
        b.AddComponent<BoxCollider>();
        _f.Step(5);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_dynamic_box_passes_through_a_trigger_with_its_velocity_unchanged()
    {
        // Gravity and drag are both zeroed so that a push from the gate is the one thing left that
        // could change the velocity, which is later compared exactly.
        Physics.Gravity = Vector3.Zero;
        SceneObject gate = PhysicsTestScene.Trigger("gate", Vector3.Zero, new Vector3(4f, 4f, 1f));
        ContactLog gateLog = gate.AddComponent<ContactLog>();
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 0f, -4f));
        Rigidbody rb = box.GetComponent<Rigidbody>()!;
        rb.Drag = 0f;
        rb.Velocity = new Vector3(0f, 0f, 5f);

        _f.Host.RunSeconds(2f);

        Assert.Equal(["enter box", "exit box"], gateLog.Events);
        Assert.Equal(new Vector3(0f, 0f, 5f), rb.Velocity);
        // Two seconds at speed 5 take the box from z = -4 to about z = 6. The bound of 5 leaves
        // room for step timing and still proves that the box was not held back.
        Assert.True(box.Transform.Position.Z > 5f);
    }

    [Fact]
    public void A_body_falling_asleep_inside_a_trigger_does_not_leave_it()
    {
        PhysicsTestScene.Ground();
        SceneObject zone = PhysicsTestScene.Trigger("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        ContactLog log = zone.AddComponent<ContactLog>();
        Rigidbody rb = PhysicsTestScene.Box("box", new Vector3(0f, 1f, 0f)).GetComponent<Rigidbody>()!;

        // RunUntil has to succeed within its limit of 400, otherwise the box never slept and the
        // steps that follow would prove nothing.
        Assert.True(_f.Host.RunUntil(rb.IsSleeping, 400));
        // The box now rests inside the zone, which spans y from 0 to 2. A search that dropped
        // sleeping bodies would add an exit during these steps.
        _f.Step(60);

        Assert.Equal(["enter box"], log.Events);
    }

    /// <summary>
    /// Counts enters without looking at its own Enabled flag, so the count shows whether the engine
    /// delivers the call at all.
    /// </summary>
    public sealed class Quiet : Component
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void Reports_reach_disabled_components_but_not_inactive_objects()
    {
        SceneObject drill = KinematicCapsule("drill", new Vector3(0f, 0f, -3f));
        drill.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        Quiet disabled = drill.AddComponent<Quiet>();
        disabled.Enabled = false;

        // This object stays at the default position, where the piece is and where the drill ends
        // up. It would be entered if its collider still took part while inactive.
        var inactive = new SceneObject("inactive");
        Quiet onInactive = inactive.AddComponent<Quiet>();
        inactive.AddComponent<BoxCollider>().IsTrigger = true;
        inactive.SetActive(false);

        PhysicsTestScene.Trigger("piece", Vector3.Zero, Vector3.One).AddComponent<Rigidbody>().IsKinematic = true;
        // Thirty moves of 0.1 bring the drill from z = -3 to the piece at the origin and stop
        // there, so one enter is expected.
        MoveThrough(drill, new Vector3(0f, 0f, 0.1f), 30);

        Assert.Equal(1, disabled.Enters);
        Assert.Equal(0, onInactive.Enters);
    }

    [Fact]
    public void Reports_go_to_the_rigid_body_object_of_a_child_collider_too()
    {
        SceneObject player = KinematicCapsule("player", new Vector3(0f, 0f, -3f));
        ContactLog rootLog = player.AddComponent<ContactLog>();
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(player.Transform, keepWorldPose: false);
        // The hand gets a collider but no Rigidbody of its own, so the body it belongs to is the
        // player's. That is why one contact has to be logged on both objects.
        hand.AddComponent<SphereCollider>().Radius = 0.1f;
        hand.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        ContactLog handLog = hand.AddComponent<ContactLog>();
        PhysicsTestScene.Trigger("coin", new Vector3(3f, 0f, 0f), Vector3.One);

        // The hand is held 3 to the side at the coin's x, so it is the hand that sweeps through
        // the coin, from z = -3 to z = 3. The root log would show a second enter if the player's
        // own capsule touched the coin too.
        MoveThrough(player, new Vector3(0f, 0f, 0.1f), 60);

        Assert.Equal(["enter coin", "exit coin"], handLog.Events);
        Assert.Equal(["enter coin", "exit coin"], rootLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_deactivated_or_destroyed_inside_a_trigger_reports_no_more_and_leaves_no_pair(bool destroy)
    {
        SceneObject zone = PhysicsTestScene.Trigger("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        SceneObject player = KinematicCapsule("player", Vector3.Zero);
        ContactLog playerLog = player.AddComponent<ContactLog>();
        _f.Step(3);
        Assert.Equal(["enter player"], zoneLog.Events);

        if (destroy)
        {
            SceneObject.Destroy(player);
        }
        else
        {
            player.SetActive(false);
        }
        _f.Step(3);
        // The pair is dropped without an exit report, so the log still holds the single enter from
        // before.
        Assert.Equal(["enter player"], zoneLog.Events);
        Assert.Equal(0, PhysicsWorld.Of(_f.Engine).Triggers.PairCount);

        if (!destroy)
        {
            player.SetActive(true);
            _f.Step(2);
            // Since the old pair was forgotten, coming back counts as a fresh overlap. Two enters
            // in a row with no exit between them are the expected result here.
            Assert.Equal(["enter player", "enter player"], zoneLog.Events);
            Assert.Equal(["enter zone", "enter zone"], playerLog.Events);
        }
    }

    /// <summary>
    /// Destroys its own object while the enter report is being delivered, through either of the two
    /// destroy calls. Enters and exits share one counter, so a value of 1 means that nothing
    /// arrived after the first enter.
    /// </summary>
    public sealed class DestroyOnEnter : Component
    {
        public bool Immediately;
        public int Reports;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Reports++;
            if (Immediately)
            {
                SceneObject.DestroyImmediate(SceneObject);
            }
            else
            {
                SceneObject.Destroy(SceneObject);
            }
        }

        protected internal override void OnTriggerExit(Collider other) => Reports++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_objects_from_inside_a_report_is_safe(bool immediately)
    {
        SceneObject player = KinematicCapsule("player", new Vector3(0f, 0f, -2f));
        player.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        ContactLog playerLog = player.AddComponent<ContactLog>();
        var coins = new List<DestroyOnEnter>();
        for (int i = 0; i < 3; i++)
        {
            // Overlapping coins, all entered in the same step.
            SceneObject coin = PhysicsTestScene.Trigger("coin" + i, new Vector3(0f, 0f, 0.05f * i), new Vector3(0.5f));
            DestroyOnEnter d = coin.AddComponent<DestroyOnEnter>();
            d.Immediately = immediately;
            coins.Add(d);
        }

        // Forty moves take the player from z = -2 to z = 2, well past the coins, so an exit would
        // have had time to show up if a destroyed coin had left its pair behind.
        MoveThrough(player, new Vector3(0f, 0f, 0.1f), 40);

        Assert.All(coins, c => Assert.Equal(1, c.Reports));
        Assert.All(coins, c => Assert.False(c.SceneObject.IsAlive));
        // The player hears of all three coins although they destroy themselves during the reports,
        // and hears of no exits. The order is that in which the coins were created.
        Assert.Equal(["enter coin0", "enter coin1", "enter coin2"], playerLog.Events);
        Assert.Equal(0, PhysicsWorld.Of(_f.Engine).Triggers.PairCount);
    }

    [Fact]
    public void A_trigger_grown_by_scale_catches_what_it_reaches()
    {
        SceneObject blast = PhysicsTestScene.Trigger("blast", Vector3.Zero, Vector3.One);
        ContactLog log = blast.AddComponent<ContactLog>();
        PhysicsTestScene.Box("piece", new Vector3(3f, 0f, 0f), kinematic: true);
        _f.Step(3);
        Assert.Empty(log.Events);

        // The box reached 0.5 from its centre and now reaches 3, the centre of the piece. Neither
        // object changes position, so the scale change alone has to make the tracker look again.
        blast.Transform.LocalScale = new Vector3(6f);
        _f.Step(2);

        Assert.Equal(["enter piece"], log.Events);
    }

    [Fact]
    public void Collision_enter_is_reported_between_a_dynamic_body_and_the_ground_but_not_between_held_pieces()
    {
        SceneObject ground = PhysicsTestScene.Ground();
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        SceneObject box = PhysicsTestScene.Box("box", new Vector3(0f, 2f, 0f));
        ContactLog boxLog = box.AddComponent<ContactLog>();
        // Placed at ground level but kinematic. Its contact with the static ground involves no
        // dynamic body, so its log must stay empty.
        SceneObject held = PhysicsTestScene.Box("held", new Vector3(5f, 0.5f, 0f), kinematic: true);
        ContactLog heldLog = held.AddComponent<ContactLog>();

        _f.Host.RunSeconds(2f);

        Assert.Equal(["collision box"], groundLog.Events);
        Assert.Equal(["collision ground"], boxLog.Events);
        Assert.Empty(heldLog.Events);
        Collision hit = boxLog.Collisions[0];
        // The normal in the box's report points up, from the ground towards the box.
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
        // Positive although the box is falling, so the value is the ground's velocity as seen from
        // the box, not the box's own.
        Assert.True(hit.RelativeVelocity.Y > 1f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(0f, hit.Point.Y, 0.05f);
    }

    [Fact]
    public void A_listener_added_after_unheard_collisions_hears_the_next_one()
    {
        SceneObject ground = PhysicsTestScene.Ground();
        PhysicsTestScene.Box("first", new Vector3(0f, 2f, 0f));
        _f.Host.RunSeconds(1.5f);

        // The first box has already landed unheard and is still lying on the ground. Its lasting
        // contact must not be reported late, so the log may name the second box alone.
        ContactLog groundLog = ground.AddComponent<ContactLog>();
        PhysicsTestScene.Box("second", new Vector3(3f, 2f, 0f));
        _f.Host.RunSeconds(1.5f);

        Assert.Equal(["collision second"], groundLog.Events);
    }
}
