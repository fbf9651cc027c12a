/*
 * Checks the Animator by stepping a headless engine in fixed frames and comparing poses with
 * values worked out from the clip keys. Each test runs on its own instance, so the constructor
 * gives it a new engine and a Body/Shoulder/Arm hierarchy. NewAnimator puts a small state machine
 * from Controller on the body, and the test then sets parameters, steps frames and reads the state
 * and transforms. Expected numbers rest on the frame time and clip lengths, so changing either
 * means reworking them.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: 20 frames play one second, the full length of the Idle clip.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly EngineFixture _f = new();
    private readonly SceneObject _body;
    private readonly Transform _arm;

    public AnimatorTests()
    {
        _f.Host.FrameTime = Dt;
        _body = new SceneObject("Body");
        var shoulder = new SceneObject("Shoulder");
        shoulder.Transform.SetParent(_body.Transform);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(shoulder.Transform);
        _arm = arm.Transform;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A channel left null is not keyed, which lets a clip move an object without also stating its
    /// rotation or scale.
    /// </summary>
    private static TransformKey Key(float t, Vector3? position = null, Vector3? rotation = null, Vector3? scale = null) =>
        new() { Time = t, Position = position, Rotation = rotation, Scale = scale };

    /// <summary>
    /// The path is relative to the object with the Animator: an empty one means the body itself,
    /// and "Shoulder/Arm" walks down its children.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, string path, params TransformKey[] keys) =>
        new() { Name = name, Length = length, Loop = loop, Tracks = [new TransformTrack { Path = path, Keys = [.. keys] }] };

    /// <summary>Idle slides the body along x; Run lifts it; Cheer turns the arm; ded shrinks the body.</summary>
    private static AnimatorController Controller() => new()
    {
        Name = "Builder",
        DefaultState = "Idle",
        States =
        [
            new() { Name = "Idle", Clip = Clip("idle", 1f, true, "", Key(0f, position: Vector3.Zero), Key(1f, position: Vector3.UnitX)) },
            new() { Name = "Run", Clip = Clip("run", 1f, true, "", Key(0f, position: Vector3.UnitY)) },
            new() { Name = "Cheer", Clip = Clip("cheer", 0.5f, false, "Shoulder/Arm", Key(0f, rotation: Vector3.Zero), Key(0.5f, rotation: new Vector3(0, 180, 0))) },
            new() { Name = "ded", Clip = Clip("ded", 1f, false, "", Key(0f, position: new Vector3(0, 0, 2), scale: new Vector3(0.5f))) },
        ],
        Transitions =
        [
            new() { From = "", To = "Cheer", Trigger = "Cheer", Duration = 0f },
            new() { From = "Cheer", To = "Idle", Duration = 0f },
            new() { From = "Idle", To = "Run", Bool = "run", BoolValue = true, Duration = 0f },
            new() { From = "Run", To = "Idle", Bool = "run", BoolValue = false, Duration = 0f },
        ],
    };

    /// <summary>
    /// The controller is built anew on each call, so a test may edit its transitions without
    /// touching another test's.
    /// </summary>
    private Animator NewAnimator()
    {
        Animator a = _body.AddComponent<Animator>();
        a.Controller = Controller();
        return a;
    }

    [Fact]
    public void The_default_state_plays_its_keys_with_linear_interpolation_and_loops()
    {
        Animator a = NewAnimator();
        // Five frames are 0.25 s, a quarter of the way from x = 0 to x = 1.
        _f.Step(5);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(0.25f, _body.Transform.LocalPosition.X, 3);
        // The total is now 1.25 s, which wraps round the one-second clip to 0.25 again.
        _f.Step(20);
        Assert.Equal(0.25f, _body.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_a_played_through_state_moves_on()
    {
        Animator a = NewAnimator();
        _f.Step();
        a.SetTrigger("Cheer");
        // The frame that takes the transition also plays the new state, so Cheer already stands at
        // 0.05 s after it, and the trigger has been used up.
        _f.Step();
        Assert.Equal("Cheer", a.CurrentState);
        Assert.False(a.IsTriggerSet("Cheer"));

        // Half way through the turn: Euler keys in degrees, interpolated as angles.
        _f.Step(4);
        Assert.Equal(90f, _arm.LocalEulerAngles.Y, 1);

        // Cheer has now had 12 frames, or 0.6 s, which is past its 0.5 s length. Its transition to
        // Idle has no condition and is taken once the clip has played through.
        _f.Step(7);
        Assert.Equal("Idle", a.CurrentState);
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_reset()
    {
        Animator a = NewAnimator();
        // No transition in the controller names Jump, so nothing consumes it over the three
        // frames.
        a.SetTrigger("Jump");
        _f.Step(3);
        Assert.True(a.IsTriggerSet("Jump"));
        a.ResetTrigger("Jump");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    [Fact]
    public void Bools_switch_states_both_ways()
    {
        Animator a = NewAnimator();
        // A bool that was never set reads as false.
        Assert.False(a.GetBool("run"));
        a.SetBool("run", true);
        _f.Step();
        Assert.Equal("Run", a.CurrentState);
        Assert.Equal(1f, _body.Transform.LocalPosition.Y, 3);
        // Further frames with the bool still true must not bounce back, because the way out of Run
        // asks for false.
        _f.Step(5);
        Assert.Equal("Run", a.CurrentState);

        a.SetBool("run", false);
        _f.Step();
        Assert.Equal("Idle", a.CurrentState);
        // Idle keys the whole position, so the height that Run gave is overwritten with 0.
        Assert.Equal(0f, _body.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_cross_fade_blends_over_its_share_of_the_target_length()
    {
        Animator a = NewAnimator();
        // Four frames bring Idle to x = 0.2, the pose the fade starts from.
        _f.Step(4);
        Vector3 before = _body.Transform.LocalPosition;

        // The fade takes 0.5 of the one-second ded clip, which is 0.5 s or ten frames. The current
        // state is the target at once, before any frame runs.
        a.CrossFade("ded", 0.5f);
        Assert.Equal("ded", a.CurrentState);
        _f.Step(5);
        Assert.True(a.IsInTransition);
        // Blending starts from the pose held when the fade began, not from an Idle that plays on:
        // x goes from 0.2 to 0.1 and z from 0 to 1, while the scale passes 0.75.
        Vector3 halfway = Vector3.Lerp(before, new Vector3(0, 0, 2), 0.5f);
        Assert.Equal(halfway.X, _body.Transform.LocalPosition.X, 3);
        Assert.Equal(halfway.Z, _body.Transform.LocalPosition.Z, 3);
        Assert.Equal(0.75f, _body.Transform.LocalScale.X, 3);

        // Eleven frames in all pass the ten of the fade, so the target pose must now be exact.
        _f.Step(6);
        Assert.False(a.IsInTransition);
        Assert.Equal(new Vector3(0, 0, 2), _body.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), _body.Transform.LocalScale);
    }

    [Fact]
    public void A_cross_fade_to_an_unknown_state_warns_and_changes_nothing()
    {
        Animator a = NewAnimator();
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) => warnings.Add(line);
        // Log.Written is static, so the handler is removed in the finally block even when the call
        // throws; otherwise it would outlive the test.
        Log.Written += Listen;
        try
        {
            a.CrossFade("Dance", 0.1f);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Equal("Idle", a.CurrentState);
        Assert.Contains(warnings, w => w.Contains("no state 'Dance'", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_freezes_the_pose_and_enabling_plays_the_default_state_from_its_start()
    {
        Animator a = NewAnimator();
        // Running and then cutting to ded leaves both the state and the pose far from the default,
        // so the restart below can be seen.
        a.SetBool("run", true);
        _f.Step(3);
        a.CrossFade("ded", 0f);
        _f.Step();
        a.Enabled = false;
        Vector3 frozen = _body.Transform.LocalPosition;
        _f.Step(5);
        Assert.Equal(frozen, _body.Transform.LocalPosition);

        // The bool is cleared before enabling, since with it still true Idle would move on to Run
        // in the next frames.
        a.SetBool("run", false);
        a.Enabled = true;
        Assert.Equal("Idle", a.CurrentState);
        // Two frames from the start of Idle give x = 0.1; a resumed clock would give more.
        _f.Step(2);
        Assert.Equal(0.1f, _body.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Five frames are 0.25 s of real time, so the expected x is 0.25 times the speed: 0.5 at
    /// double speed and 0 when stopped.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0f, 0f)]
    public void Speed_scales_playback(float speed, float x)
    {
        Animator a = NewAnimator();
        a.Speed = speed;
        _f.Step(5);
        Assert.Equal(x, _body.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_non_looping_clip_holds_its_last_pose()
    {
        Animator a = NewAnimator();
        a.Play("Cheer");
        // Without this the unconditional transition would lead back to Idle after 0.5 s, and the
        // end of the clip could not be watched.
        a.Controller!.Transitions.RemoveAll(t => t.From == "Cheer");
        // 1.5 s is three times the clip's length; looping would have started the turn again.
        _f.Step(30);
        Assert.Equal("Cheer", a.CurrentState);
        Assert.Equal(180f, _arm.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_track_naming_a_missing_child_is_skipped_with_a_warning()
    {
        Animator a = _body.AddComponent<Animator>();
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) => warnings.Add(line);
        // Listening begins before the controller is assigned, so the warning is caught whether it
        // comes on assignment or while stepping.
        Log.Written += Listen;
        try
        {
            a.Controller = new AnimatorController
            {
                DefaultState = "Wave",
                States = [new() { Name = "Wave", Clip = Clip("wave", 1f, true, "Shoulder/Hand", Key(0f, position: Vector3.One)) }],
            };
            _f.Step(2);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Equal("Wave", a.CurrentState);
        Assert.Contains(warnings, w => w.Contains("'Shoulder/Hand'", StringComparison.Ordinal));
    }
}
