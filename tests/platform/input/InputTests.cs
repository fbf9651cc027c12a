/*
 * Checks the pointer, touch and key state that game code reads from the static Input class. The
 * tests queue events on the host's ScriptedInput, and these become visible with the next Step,
 * which also ends the one-frame edges of the step before. Event, step and assertion therefore have
 * to stay in that order. Input is written with its full name because the bare word here means the
 * test namespace.
 */
using System.Numerics;
using Drillway.Platform.Input;

namespace Drillway.Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Window y grows downwards, so the flip is height minus y: 720 - 10 = 710. The drag from 600
    /// to 200 becomes 120 to 520, a rise of 400.
    /// </summary>
    [Fact]
    public void Window_positions_flip_to_a_lower_left_origin_so_an_upward_drag_is_positive()
    {
        Assert.Equal(new Vector2(10, 710), RaylibInputSource.FlipY(new Vector2(10, 10), 720));
        Vector2 start = RaylibInputSource.FlipY(new Vector2(100, 600), 720);
        Vector2 end = RaylibInputSource.FlipY(new Vector2(100, 200), 720);
        Assert.True(end.Y - start.Y > 0);
    }

    [Fact]
    public void The_scripted_pointer_reports_press_and_release_edges_once()
    {
        ScriptedInput input = _f.Host.Input;
        input.Press(new Vector2(30, 40));
        _f.Step();
        Assert.True(Drillway.Platform.Input.Input.MouseButtonDown);
        Assert.True(Drillway.Platform.Input.Input.MouseButton);
        Assert.Equal(new Vector2(30, 40), Drillway.Platform.Input.Input.MousePosition);
        // Touch mode is off unless a test sets it, so a held mouse button must not count as a
        // touch.
        Assert.Equal(0, Drillway.Platform.Input.Input.TouchCount);
        _f.Step();
        Assert.False(Drillway.Platform.Input.Input.MouseButtonDown);
        input.Release();
        _f.Step();
        Assert.True(Drillway.Platform.Input.Input.MouseButtonUp);
        _f.Step();
        Assert.False(Drillway.Platform.Input.Input.MouseButtonUp);
    }

    [Fact]
    public void Touch_mode_reports_the_held_pointer_as_the_first_touch()
    {
        ScriptedInput input = _f.Host.Input;
        input.TouchMode = true;
        input.Press(new Vector2(5, 900));
        _f.Step();
        Assert.Equal(1, Drillway.Platform.Input.Input.TouchCount);
        Assert.Equal(new Vector2(5, 900), Drillway.Platform.Input.Input.TouchPosition);
        input.Release();
        _f.Step();
        Assert.Equal(0, Drillway.Platform.Input.Input.TouchCount);
    }

    [Fact]
    public void Every_key_pressed_between_frames_is_down_for_exactly_one_frame()
    {
        _f.Host.Input.PressKey(Key.Space);
        _f.Host.Input.PressKey(Key.R);
        _f.Step();
        Assert.True(Drillway.Platform.Input.Input.GetKeyDown(Key.Space));
        Assert.True(Drillway.Platform.Input.Input.GetKeyDown(Key.R));
        Assert.False(Drillway.Platform.Input.Input.GetKeyDown(Key.Enter));
        _f.Step();
        Assert.False(Drillway.Platform.Input.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Queued_actions_run_in_the_frame_they_were_queued_for()
    {
        ScriptedInput input = _f.Host.Input;
        input.SetScreenSize(720, 1280);
        // The tap holds the button in frames 1 and 2. The action queued with After(4) lets four
        // frames pass and runs for the fifth, the last one stepped, which is why Enter still
        // counts as just pressed after the loop.
        input.Tap(new Vector2(1, 2), holdFrames: 2);
        input.After(4, s => s.PressKey(Key.Enter));
        List<bool> held = [];
        for (int i = 0; i < 5; i++)
        {
            _f.Step();
            held.Add(Drillway.Platform.Input.Input.MouseButton);
        }
        Assert.Equal([true, true, false, false, false], held);
        Assert.True(Drillway.Platform.Input.Input.GetKeyDown(Key.Enter));
        Assert.Equal(720, Drillway.Platform.Input.Input.ScreenWidth);
        Assert.Equal(1280, Drillway.Platform.Input.Input.ScreenHeight);
        Assert.Equal(0, input.PendingActions);
    }
}
