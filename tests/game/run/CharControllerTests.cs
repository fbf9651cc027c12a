/*
 * Checks how CharController steers, runs, dies and reacts to pieces, refills and finish lines. The
 * constructor builds a character with body, weapon, drill and crosshair, lets the world run one
 * frame so the components start, then disables the controller. From there the tests drive it
 * directly: Step, mostly through the Steps and Drag helpers, and ContactBegins with a collider
 * where a contact is wanted. Results are read from the controller, the drill and the transforms.
 * Forward motion needs the static StartGame first, so tests about running call it before stepping.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Run;

namespace Drillway.Tests.Run;

/// <summary>
/// The run controller's steering and contacts, stepped by hand with a given pointer so each case
/// shows exactly what one physics step does.
/// </summary>
public sealed class CharControllerTests : IDisposable
{
    /// <summary>
    /// Turns per-second values into per-step ones: at the sideways limit of 7.5 a step covers 0.15
    /// units, and a speed gain of 2 adds 0.04.
    /// </summary>
    private const float Dt = 0.02f;
    /// <summary>The screens' reference size: a pixel is a reference unit.</summary>
    private const int Screen = 1080;
    private const int ScreenHeight = 1920;

    private readonly RunWorld _world = new();
    private readonly CharController _cc;
    private readonly DrillController _drill;
    private readonly SceneObject _crosshair;

    public CharControllerTests()
    {
        SceneObject character = RunWorld.Object("Character", Vector3.Zero);
        character.Tag = "Player";
        character.AddComponent<CapsuleCollider>().IsTrigger = true;
        SceneObject body = RunWorld.Object("Body", Vector3.Zero, character);
        SceneObject weapon = RunWorld.Object("Weapon", new Vector3(0.4f, 1.2f, 0.3f), character);
        _crosshair = RunWorld.Object("Crosshair", new Vector3(0, 1, 10), character);
        _drill = RunWorld.Object("Drill", new Vector3(0, 1, 1), weapon).AddComponent<DrillController>();
        _drill.Health = 100f;
        _drill.Drill = RunWorld.Object("Bit", Vector3.Zero, _drill.SceneObject).AddComponent<DrillSpinner>();
        // Limits and references are filled in before the first frame, because the starts run in
        // that frame. The speed of 4 given here is the starting speed: the controller then reads 0
        // until StartGame brings the 4 back.
        _cc = character.AddComponent<CharController>();
        _cc.XBounds = new Vector2(-3, 3);
        _cc.CroshairHorizontalBounds = new Vector2(-4, 4);
        _cc.CroshairVerticalBounds = new Vector2(0, 3);
        _cc.MaxSpeed = 10f;
        _cc.CurrentSpeed = 4f;
        _cc.BaseSpeedGain = 2f;
        _cc.maxHP = 100f;
        _cc.Body = body;
        _cc.Weapon = weapon;
        _cc.Crosshair = _crosshair;
        _cc.MyDrill = _drill;
        // The first frame is shorter than a physics step: it runs only the starts.
        _world.Step();
        // Stepped by hand from here on.
        _cc.Enabled = false;
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Position => _cc.Transform.Position;

    /// <summary>
    /// With the defaults nothing touches the screen, so n * 0.02 s pass without new steering, while
    /// motion toward an earlier target goes on.
    /// </summary>
    private void Steps(int n, bool pressed = false, Vector2 pointer = default, bool dieKey = false)
    {
        for (int i = 0; i < n; i++)
        {
            _cc.Step(Dt, pressed, pointer, Screen, ScreenHeight, dieKey);
        }
    }

    /// <summary>
    /// Presses at from, moves evenly to from + by and lifts there. The loop runs steps + 1 times
    /// because the first pressed step only sets the reference point: steps = 5 makes six pressed
    /// steps and one release. A steps of 0 would divide zero by zero and pass NaN as the pointer.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            _cc.Step(Dt, true, from + by * (i / (float)steps), Screen, ScreenHeight, false);
        }
        _cc.Step(Dt, false, from + by, Screen, ScreenHeight, false);
    }

    /// <summary>
    /// One step gives 4 + 2 * 0.02 = 4.04. The climb to 10 takes 6 / 0.04 = 150 steps, so 200 more
    /// reach the cap, and the distance comes to about 31, just over the 30 asked for.
    /// </summary>
    [Fact]
    public void The_character_stands_until_the_run_starts_then_speeds_up_to_its_cap()
    {
        Steps(10);
        Assert.Equal(0f, _cc.CurrentSpeed);
        Assert.Equal(0f, Position.Z);

        CharController.StartGame();
        Assert.Equal(4f, _cc.CurrentSpeed);
        Steps(1);
        Assert.Equal(4f + 2f * Dt, _cc.CurrentSpeed, 1e-5f);
        Steps(200);
        Assert.Equal(10f, _cc.CurrentSpeed);
        Assert.True(Position.Z > 30f);
    }

    /// <summary>
    /// A swipe over all 1080 pixels spans the track from -3 to 3. Those 6 units take 40 steps at
    /// 0.15 each, so 100 leave room. StartGame is not called, which is why Z must stay 0 while X
    /// moves.
    /// </summary>
    [Fact]
    public void Scheme_0_starts_at_the_smaller_limit_and_a_full_width_swipe_carries_it_across_even_while_frozen()
    {
        Steps(1);
        Assert.Equal(-3f, Position.X);

        Drag(new Vector2(0, 500), new Vector2(Screen, 0), 10);
        Steps(100);
        Assert.Equal(3f, Position.X, 1e-4f);
        Assert.Equal(0f, Position.Z);

        // Further right is clamped; the sideways speed is at most 7.5 per second.
        Drag(new Vector2(0, 500), new Vector2(Screen, 0), 10);
        // Half the width back from the limit of 3 puts the target at 0; had the excess of the
        // previous swipe been stored, the end would lie further right. The drag is so quick that
        // the character is still on its way, so the next step shows the full 0.15.
        Drag(new Vector2(Screen, 500), new Vector2(-Screen / 2f, 0), 1);
        float before = Position.X;
        Steps(1);
        Assert.Equal(before - 7.5f * Dt, Position.X, 1e-4f);
        Steps(100);
        Assert.Equal(0f, Position.X, 1e-4f);
    }

    /// <summary>
    /// In landscape the canvas is as wide as 1080 by 1920 fitted to the height: for 1600 by 900
    /// that is 1080 * 900 / 1920 = 506.25 pixels, and half of it is 253.125.
    /// </summary>
    [Theory]
    // A drag of half the play canvas (its width in pixels: the window's on portrait, the fitted
    // reference's on landscape) steers from the left limit to the middle at every window size.
    [InlineData(506, 901, 253f)]
    [InlineData(1080, 1920, 540f)]
    [InlineData(1600, 900, 253.125f)]
    [InlineData(1920, 1080, 303.75f)]
    public void Steering_crosses_the_track_by_the_same_share_of_the_play_canvas_at_every_window_size(int width, int height, float halfCanvasPixels)
    {
        var from = new Vector2(width * 0.2f, height * 0.5f);
        for (int i = 0; i <= 10; i++)
        {
            _cc.Step(Dt, true, from + new Vector2(halfCanvasPixels * i / 10f, 0f), width, height, false);
        }
        // Lifted back at the starting point: ending at 0 shows that the pointer of an unpressed
        // step does not pull the target back.
        _cc.Step(Dt, false, from, width, height, false);
        Steps(100);

        Assert.Equal(0f, Position.X, 1e-3f);
    }

    /// <summary>
    /// Were the press measured from a pointer at zero, 900 pixels would carry the character 900 /
    /// 1080 * 6 = 5 units, to X = 2. Holding still afterwards must not move it either.
    /// </summary>
    [Fact]
    public void The_first_step_of_a_press_does_not_move()
    {
        _cc.Step(Dt, true, new Vector2(900, 500), Screen, ScreenHeight, false);
        Steps(50, pressed: true, pointer: new Vector2(900, 500));

        Assert.Equal(-3f, Position.X);
    }

    /// <summary>
    /// At the reference size a pixel moves the crosshair one unit, so (0, 1) plus (2.5, 1.5) gives
    /// (2.5, 2.5). The second drag aims for (102.5, -97.5) and is held at 4 and 0, while the depth
    /// stays 10.
    /// </summary>
    [Fact]
    public void Scheme_1_moves_the_crosshair_by_the_drag_within_its_bounds_and_runs_toward_it()
    {
        _cc.ControllType = 1;
        Drag(new Vector2(500, 500), new Vector2(2.5f, 1.5f), 5);
        Assert.Equal(new Vector3(2.5f, 2.5f, 10f), _crosshair.Transform.LocalPosition);

        Drag(new Vector2(500, 500), new Vector2(100, -100), 5);
        Assert.Equal(new Vector3(4f, 0f, 10f), _crosshair.Transform.LocalPosition);

        CharController.StartGame();
        // The crosshair is a child of the character and travels with it, so the aim stays to the
        // right for all 40 seconds and only the track limit ends the drift.
        Steps(2000);
        Assert.Equal(3f, Position.X, 1e-4f); // clamped to the track
        Assert.True(Position.Z > 50f);
        Vector3 bodyForward = _cc.Body!.Transform.Forward;
        Assert.Equal(0f, bodyForward.Y, 1e-5f);
    }

    /// <summary>
    /// Pixels are scaled by 1080 / width in portrait and 1920 / height in landscape: 50.6 * 1080 /
    /// 506 = 108, and 160 * 1920 / 900 = 341.33.
    /// </summary>
    [Theory]
    // A drag across a tenth of the window's width: the crosshair moves by the same reference units in
    // windows of one shape; portrait windows fit the reference width, landscape ones its height.
    [InlineData(506, 901, 108f)]
    [InlineData(1080, 1920, 108f)]
    [InlineData(1600, 900, 341.33f)]
    [InlineData(800, 450, 341.33f)]
    public void A_drag_across_a_share_of_the_window_aims_alike_at_every_window_size(int width, int height, float units)
    {
        _cc.ControllType = 1;
        // The constructor's limit of 4 would clamp all four cases to the same value.
        _cc.CroshairHorizontalBounds = new Vector2(-1000, 1000);
        var from = new Vector2(width * 0.5f, height * 0.5f);
        for (int i = 0; i <= 4; i++)
        {
            _cc.Step(Dt, true, from + new Vector2(width * 0.1f * i / 4f, 0f), width, height, false);
        }

        Assert.Equal(units, _crosshair.Transform.LocalPosition.X, 0.05f);
    }

    /// <summary>
    /// Here the sideways target comes from the wall and not from the pointer: pieces broken at 1
    /// and 2 give their middle, 1.5. The piece at -2 stays whole and must not count.
    /// </summary>
    [Fact]
    public void Scheme_2_stands_still_without_a_live_wall_and_follows_the_hole_once_there_is_one()
    {
        _cc.ControllType = 2;
        CharController.StartGame();
        Steps(20);
        Assert.Equal(Vector3.Zero, Position);

        SceneObject wallObject = RunWorld.Object("Wall", new Vector3(0, 0, 30));
        Wall wall = wallObject.AddComponent<Wall>();
        WallPiece a = RunWorld.Piece(new Vector3(1, 1, 30), 5, wall: wallObject);
        WallPiece b = RunWorld.Piece(new Vector3(2, 1, 30), 5, wall: wallObject);
        RunWorld.Piece(new Vector3(-2, 1, 30), 5, wall: wallObject);
        WallsManager manager = new SceneObject("Walls").AddComponent<WallsManager>();
        _cc.WM = manager;
        manager.Plr = _cc.SceneObject;
        // Two frames of a millisecond let the manager pick its wall while hardly any time passes.
        _world.Host.FrameTime = 0.001f;
        _world.Step(2);
        Assert.Same(wall, manager.LastActiveWall);

        Steps(1);
        Assert.Equal(0f, Position.X, 1e-5f); // nothing broken: the middle of the track
        Assert.True(Position.Z > 0f);
        a.Brake();
        b.Brake();
        // Two seconds cover at most 20 units at the cap of 10, so the wall at 30 is still ahead
        // while the character settles on the hole.
        Steps(100);
        Assert.Equal(1.5f, Position.X, 1e-4f);
    }

    /// <summary>
    /// The cases sit close around half the hardness, with 10 itself still deadly. Death also marks
    /// the drill dead and disables it, so all four results flip together.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    public void Running_into_a_piece_of_hardness_20_kills_at_drill_health_10_and_breaks_it_at_10_5(float health, bool dies)
    {
        _drill.Health = health;
        WallPiece piece = RunWorld.Piece(new Vector3(0, 1, 0.5f), 20f);
        _cc.ContactBegins(piece.GetComponent<Collider>()!);

        Assert.Equal(dies, _cc.IsDead);
        Assert.Equal(!dies, piece.broken);
        Assert.Equal(dies, _drill.dead);
        Assert.Equal(!dies, _drill.Enabled);
    }

    [Fact]
    public void After_the_finish_line_pieces_are_ignored_and_the_bonus_ends_once_when_the_drill_is_spent()
    {
        SceneObject finish = RunWorld.Object("Finish line", Vector3.Zero);
        finish.Tag = "Finish";
        _cc.ContactBegins(finish.AddComponent<BoxCollider>());
        Assert.True(_cc.finished);
        Assert.Contains("Finished", _world.Infos);

        // Hardness 1000 is ten times the drill's health, so neither a death nor a break shows that
        // the contact was skipped.
        WallPiece piece = RunWorld.Piece(new Vector3(0, 1, 0.5f), 1000f);
        _cc.ContactBegins(piece.GetComponent<Collider>()!);
        Assert.False(_cc.IsDead);
        Assert.False(piece.broken);

        CharController.StartGame();
        Steps(1);
        Assert.Equal(0.7f, _drill.RecvDmgMultiplier);
        Assert.False(_cc.bonusFinished);
        // Spent health ends the bonus in the next step and drops the speed to 0 at once, unlike
        // the bonus end line, where it runs down over several steps.
        _drill.Health = 0f;
        Steps(1);
        Assert.True(_cc.bonusFinished);
        Assert.False(_drill.Enabled);
        Assert.Equal(0f, _cc.CurrentSpeed);
        float z = Position.Z;
        Steps(10);
        Assert.Equal(z, Position.Z);
        Assert.Equal(0.7f, _drill.RecvDmgMultiplier);
    }

    /// <summary>
    /// Fifty steps are one second, in which an unbraked speed of 10 would cover 10 units. The range
    /// from 0.5 to 3 therefore rules out both an instant stop and running on.
    /// </summary>
    [Fact]
    public void Through_the_bonus_end_line_the_builder_glides_to_a_stop_to_cheer()
    {
        CharController.StartGame();
        _cc.CurrentSpeed = 10f;
        SceneObject finish = RunWorld.Object("Finish line", Vector3.Zero);
        finish.Tag = "Finish";
        _cc.ContactBegins(finish.AddComponent<BoxCollider>());
        SceneObject end = RunWorld.Object("Bonus end", Vector3.Zero);
        end.Tag = "BonusFinish";
        _cc.ContactBegins(end.AddComponent<BoxCollider>());
        Assert.True(_cc.bonusFinished);

        float z = Position.Z;
        Steps(50);
        Assert.Equal(0f, _cc.CurrentSpeed);
        Assert.InRange(Position.Z - z, 0.5f, 3f);
        z = Position.Z;
        Steps(10);
        Assert.Equal(z, Position.Z);
    }

    [Fact]
    public void On_death_the_drill_arm_goes_with_the_thrown_torso()
    {
        SceneObject torso = RunWorld.Object("Body", new Vector3(0, 1, 0), _cc.SceneObject);
        torso.Layer = CharController.RagdollLayer;
        torso.AddComponent<BoxCollider>();
        torso.AddComponent<Rigidbody>().IsKinematic = true;
        SceneObject sleeve = RunWorld.Object("UpperArm", new Vector3(0.4f, 1.2f, 0.3f), _cc.Weapon);
        _world.Step();
        // The starts ran in the constructor, before the torso existed, so the controller has to
        // take in its rigid body now, ahead of Die.
        _cc.ReinitRigidBodies();

        _cc.Die();

        Assert.Same(torso.Transform, sleeve.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0.4f, 1.2f, 0.3f), sleeve.Transform.Position) < 1e-4f, "the sleeve keeps its place as it changes hands");
    }

    /// <summary>
    /// 80 + 50 would be 130, but the result is held at 100. The world step comes before the check
    /// that the refill is gone.
    /// </summary>
    [Fact]
    public void A_refill_tops_the_drill_up_to_the_cap_and_is_removed()
    {
        _drill.Health = 80f;
        SceneObject refill = RunWorld.Object("Refill", new Vector3(0, 1, 1));
        refill.AddComponent<Rigidbody>().IsKinematic = true;
        refill.AddComponent<DrillPickup>().HealthBonus = 50f;
        _cc.ContactBegins(refill.AddComponent<BoxCollider>());
        _world.Step();

        Assert.Equal(100f, _drill.Health);
        Assert.False(refill.IsAlive);
    }

    [Fact]
    public void Dying_twice_runs_once_and_the_die_key_kills()
    {
        var focus = RunWorld.Object("Focus", new Vector3(0, 3, -5));
        CameraFollow cam = new SceneObject("Follow camera").AddComponent<CameraFollow>();
        // Switched off so that the camera does nothing of its own; the test only looks at which
        // focus point death hands to it.
        cam.Enabled = false;
        _cc.Cam = cam;
        _cc.FocusPoint = focus;
        CharController.StartGame();
        Steps(5);
        Steps(1, dieKey: true);
        Assert.True(_cc.IsDead);
        Assert.Same(focus, cam.FocusPoint);
        Assert.Equal(0f, _cc.CurrentSpeed);
        float z = Position.Z;
        Steps(10);
        Assert.Equal(z, Position.Z);
        _cc.Die();
        Assert.True(_cc.IsDead);
    }

    [Fact]
    public void A_disabled_drill_is_replaced_by_the_first_active_one()
    {
        _drill.Enabled = false;
        Steps(1);
        Assert.Same(_drill, _cc.MyDrill); // still the only one

        // Disabling the component alone left the drill in place, as the check above shows. With
        // its object inactive and a spare in the scene, the next step switches over.
        _drill.SceneObject.SetActive(false);
        DrillController spare = RunWorld.Object("Spare drill", Vector3.Zero).AddComponent<DrillController>();
        spare.Drill = _drill.Drill;
        Steps(1);
        Assert.Same(spare, _cc.MyDrill);
    }
}
