/*
 * Checks the reaction delay and the pointer motion that hold the built-in player to human limits.
 * The first test fills an AutoplayMemory with evenly spaced looks and asks which one a delayed
 * player would act on. The others send an AutoplayHand a goal through PressAt or DragTo, then let
 * Move carry the scripted pointer for a given time, so position and button state are read only
 * after Move. No engine or scene is started, and each test builds its own input and hand.
 */
using System.Numerics;
using Drillway.Autoplay;
using Drillway.Platform.Input;
using Drillway.Screens.Layout;

namespace Drillway.Tests.Autoplay;

/// <summary>The limits that make the built-in player play like a person: a late look and a hand of a person's speed.</summary>
public sealed class AutoplayHumanTests
{
    /// <summary>
    /// The time doubles as the x position, so looks differ in more than their stamp; the other
    /// values are fixed filler.
    /// </summary>
    private static AutoplaySight At(float time) => new(time, new Vector3(time, 0f, 0f), Vector3.Zero, 100f, 5f, Vector2.Zero, 0);

    /// <summary>
    /// The look chosen is the newest one at least the delay old: at 0.57 with a delay of 0.25 the
    /// limit is 0.32, so the look at 0.30 is used, not the one at 0.35. At 0.20 the limit is
    /// negative and no look qualifies.
    /// </summary>
    [Theory]
    // now, delay: the look acted on (its time), or none yet.
    [InlineData(0.00f, 0.25f, null)]
    [InlineData(0.20f, 0.25f, null)]
    [InlineData(0.27f, 0.25f, 0.0f)]
    [InlineData(0.52f, 0.25f, 0.25f)]
    [InlineData(0.57f, 0.25f, 0.3f)]
    [InlineData(0.55f, 0f, 0.55f)]
    public void A_late_player_acts_on_the_look_he_took_a_reaction_delay_ago(float now, float delay, float? seen)
    {
        // Looks are added every 0.05 s up to now; the small tolerance keeps a look that falls
        // exactly on now, which the zero-delay case needs.
        var memory = new AutoplayMemory();
        for (int i = 0; i * 0.05f <= now + 1e-4f; i++)
        {
            memory.Add(At(i * 0.05f));
        }

        int index = memory.Recall(now, delay, baseline: 0.1f);

        if (seen is null)
        {
            Assert.Equal(-1, index);
            return;
        }
        Assert.Equal(seen.Value, memory[index].Time, 1e-4f);
        // One look from before is kept to tell the motion by, and the rest is forgotten.
        Assert.True(memory[0].Time <= memory[index].Time - 0.1f + 1e-4f || memory[0].Time == 0f);
        // With looks 0.05 s apart, the one kept for the 0.1 s baseline can be at most one step
        // older than that, hence 0.15.
        Assert.True(memory[0].Time >= memory[index].Time - 0.15f - 1e-4f);
    }

    [Theory]
    [InlineData(506, 901)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    public void The_hand_drags_no_faster_than_its_speed_in_reference_units(int width, int height)
    {
        var input = new ScriptedInput();
        input.SetScreenSize(width, height);
        var style = new AutoplayStyle { MaxPointerSpeed = 1000f };
        var hand = new AutoplayHand(style);
        float scale = ScreenFit.PixelsPerReferenceUnit(width, height);
        var start = new Vector2(width * 0.1f, height * 0.5f);
        // The pointer already rests on the press point, so the first Move has no distance to cover
        // and only presses.
        input.MoveTo(start);
        hand.PressAt(start);
        hand.Move(input, 0.1f, scale);
        Assert.True(hand.IsDown);

        hand.DragTo(new Vector2(width * 0.9f, height * 0.5f));
        hand.Move(input, 0.1f, scale);

        // A tenth of a second at 1000 units a second is 100 units, whatever the window.
        Assert.Equal(100f, (input.PointerPosition.X - start.X) / scale, 0.01f);
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void The_hand_travels_to_a_press_in_the_air_and_presses_only_there()
    {
        var input = new ScriptedInput();
        input.SetScreenSize(1080, 1920);
        var hand = new AutoplayHand(new AutoplayStyle { MaxPointerSpeed = 1000f });

        // At 1000 units a second and scale 1, the first 0.2 s covers 200 of the 300 pixels, so the
        // button must still be up; the second call covers the rest and presses.
        hand.PressAt(new Vector2(300f, 0f));
        hand.Move(input, 0.2f, 1f);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(200f, 0f), input.PointerPosition);

        hand.Move(input, 0.2f, 1f);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(300f, 0f), input.PointerPosition);
        Assert.Equal(1, hand.Presses);
    }

    [Fact]
    public void Without_limits_the_hand_is_where_it_is_sent_at_once()
    {
        var input = new ScriptedInput();
        var hand = new AutoplayHand(AutoplayStyle.Exact);
        hand.PressAt(new Vector2(10f, 20f));
        hand.Move(input, 1f / 60f, 1f);
        hand.DragTo(new Vector2(900f, 1500f));
        hand.Move(input, 1f / 60f, 1f);

        Assert.Equal(new Vector2(900f, 1500f), input.PointerPosition);
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void The_aiming_error_stays_near_its_size()
    {
        // The fixed seed makes the wobble repeatable, so the statistical bounds below cannot fail
        // by chance.
        var input = new ScriptedInput();
        var hand = new AutoplayHand(new AutoplayStyle { AimError = 10f, AimErrorPeriod = 0.1f, Seed = 3 });
        var goal = new Vector2(500f, 900f);
        hand.PressAt(goal);
        var offsets = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            hand.Move(input, 0.1f, 1f);
            offsets.Add(input.PointerPosition.X - goal.X);
        }

        // Root mean square about the goal, not about the average offset; the separate check of the
        // average shows the error does not lean to one side.
        float spread = MathF.Sqrt(offsets.Average(o => o * o));
        Assert.InRange(spread, 8f, 12f);
        Assert.InRange(offsets.Average(), -2f, 2f);
    }
}
