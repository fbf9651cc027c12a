/*
 * Sends taps and drags through the host's input and checks which control answers and what its
 * handlers receive. UiBuilder makes the canvases and controls, and stepping the fixture lets the
 * UI work through the input. Buttons given the shared click list add their name to it when
 * clicked, so the list shows both who was clicked and in what order. xUnit makes a new instance
 * for each test, so fixture and list start fresh. Calls named in level data are watched through
 * the Recorder component at the end.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using static Drillway.Platform.Tests.UI.UiBuilder;

namespace Drillway.Platform.Tests.UI;

public sealed class InteractionTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Steps three frames after the tap, so that press, release and click are done and the caller
    /// can assert at once.
    /// </summary>
    private void Tap(float x, float y)
    {
        _f.Host.Input.Tap(new Vector2(x, y));
        _f.Step(3);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        SceneObject canvas = Canvas();
        Button(canvas, "under", 100, 100, 300, 300, _clicks);
        Button(canvas, "over", 200, 200, 300, 300, _clicks);
        // The point (250, 250) lies in both buttons, as they share 200 to 400 on each axis; (150,
        // 150) lies in the lower one only, which shows that it still works where it is uncovered.
        Tap(250, 250);
        Tap(150, 150);
        Assert.Equal(["over", "under"], _clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_order_it_was_made_in()
    {
        // The front canvas is made first, so an order by creation would give the tap to the other
        // one.
        Button(Canvas(sortOrder: 5, name: "front"), "front", 0, 0, 500, 500, _clicks);
        Button(Canvas(sortOrder: 0, name: "back"), "back", 0, 0, 500, 500, _clicks);
        Tap(100, 100);
        Assert.Equal(["front"], _clicks);
    }

    [Fact]
    public void Graphics_that_take_no_hits_and_inactive_objects_let_the_pointer_through()
    {
        SceneObject canvas = Canvas();
        Button(canvas, "button", 0, 0, 400, 400, _clicks);
        // Label and hidden box are later siblings over the whole button, so either would take the
        // tap if it still counted for hits.
        Box(canvas, "label", 0, 0, 400, 400).RaycastTarget = false;
        Box(canvas, "hidden", 0, 0, 400, 400).SceneObject.SetActive(false);
        Tap(100, 100);
        Assert.Equal(["button"], _clicks);
    }

    [Theory]
    [InlineData(0f, "behind")]
    [InlineData(0.02f, "behind")]
    [InlineData(0.5f, "faded")]
    public void A_group_faded_out_lets_the_pointer_through_and_a_half_faded_one_still_takes_it(float alpha, string clicked)
    {
        SceneObject canvas = Canvas();
        Button(canvas, "behind", 0, 0, 400, 400, _clicks);
        SceneObject screen = Rect(canvas, "screen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero).SceneObject;
        // An alpha of 0.02 already counts as faded out while 0.5 does not, so the limit lies
        // somewhere between the two.
        screen.AddComponent<CanvasGroup>().Alpha = alpha;
        Button(screen, "faded", 0, 0, 400, 400, _clicks);
        Tap(100, 100);
        Assert.Equal([clicked], _clicks);
    }

    [Fact]
    public void Touching_an_unclickable_button_tells_it_was_refused_and_an_enabled_one_is_never_refused()
    {
        SceneObject canvas = Canvas();
        Button off = Button(canvas, "off", 0, 0, 400, 400, _clicks);
        Button on = Button(canvas, "on", 500, 0, 400, 400, _clicks);
        int refusedOff = 0, refusedOn = 0;
        off.Refused += () => refusedOff++;
        on.Refused += () => refusedOn++;
        // The refused tap raises Refused once and adds no click; the tap at (600, 100) falls on
        // the enabled button, which spans x 500 to 900.
        off.Interactable = false;
        Tap(100, 100);
        Tap(600, 100);
        Assert.Equal((1, 0), (refusedOff, refusedOn));
        Assert.Equal(["on"], _clicks);
    }

    [Fact]
    public void An_unclickable_button_does_nothing_and_shields_what_lies_behind()
    {
        SceneObject canvas = Canvas();
        Button(canvas, "behind", 0, 0, 400, 400, _clicks);
        Button off = Button(canvas, "off", 0, 0, 400, 400, _clicks);
        off.Interactable = false;
        Tap(100, 100);
        Assert.Empty(_clicks);
        // Calling Click from code obeys Interactable just as a tap does.
        off.Click();
        Assert.Empty(_clicks);

        off.Interactable = true;
        // Now the button is interactable but its component is disabled. The tap must still reach
        // neither button, so the shield does not depend on Enabled.
        off.Enabled = false;
        Tap(100, 100);
        Assert.Empty(_clicks);

        off.Enabled = true;
        Tap(100, 100);
        Assert.Equal(["off"], _clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_it_was_pressed_on()
    {
        SceneObject canvas = Canvas();
        Button a = Button(canvas, "a", 0, 0, 100, 100, _clicks);
        Button(canvas, "b", 500, 500, 100, 100, _clicks);
        // The drag is spread over three frames, so the single step below sees the button held and
        // the next five take in the release over the other button. Neither is clicked, because
        // press and release fell on different ones.
        _f.Host.Input.Drag(new Vector2(50, 50), new Vector2(550, 550), 3);
        _f.Step();
        Assert.Equal(SelectionState.Pressed, a.State);
        _f.Step(5);
        Assert.Empty(_clicks);
        Assert.Equal(SelectionState.Normal, a.State);
    }

    [Fact]
    public void A_call_aimed_at_an_object_reaches_the_component_on_it_that_has_the_method()
    {
        // Level data refers to objects by id, which gives their transform.
        SceneObject canvas = Canvas();
        Recorder target = canvas.AddComponent<Recorder>();
        Button b = Button(canvas, "b", 0, 0, 100, 100);
        // The target is the canvas's transform, which has no such method; the call has to find the
        // Recorder on the same object by the method's name.
        b.OnClick.Add(new UICall { Target = canvas.Transform, Method = nameof(Recorder.Hit) });
        _f.Step();
        Tap(50, 50);
        Tap(50, 50);
        Assert.Equal(2, target.Calls.Count(c => c != "code"));
    }

    [Fact]
    public void Level_data_calls_run_before_code_handlers_and_a_missing_method_warns_once()
    {
        SceneObject canvas = Canvas();
        Recorder target = canvas.AddComponent<Recorder>();
        Button b = Button(canvas, "b", 0, 0, 100, 100);
        b.OnClick.Add(new UICall { Target = target, Method = nameof(Recorder.Hit) });
        // This call stands between the good one and the code handler, so the test also shows that
        // a missing method does not stop what comes after it. Two taps meet it twice, yet one
        // warning is expected.
        b.OnClick.Add(new UICall { Target = target, Method = "NoSuchMethod" });
        b.Clicked += () => target.Calls.Add("code");
        List<string> warnings = [];
        Action<LogLevel, string> listen = (level, line) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        };
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block even when a step throws; otherwise it would go on collecting the warnings of later
        // tests.
        Log.Written += listen;
        try
        {
            _f.Step();
            Tap(50, 50);
            Tap(50, 50);
        }
        finally
        {
            Log.Written -= listen;
        }
        Assert.Equal(["hit", "code", "hit", "code"], target.Calls);
        string warning = Assert.Single(warnings);
        Assert.Contains("NoSuchMethod", warning, StringComparison.Ordinal);
        Assert.Contains(nameof(Recorder), warning, StringComparison.Ordinal);
    }

    // Range, whole numbers, value set -> value kept.
    [Theory]
    [InlineData(0f, 1f, false, 2f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(1f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 10f, true, 40f, 10f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(5f, 1f, false, 3f, 5f)]
    public void Slider_values_are_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        // The odd cases all end at the minimum: NaN gives 0 in the range 0 to 1, and a reversed
        // range of 5 to 1 gives 5 for a 3. With whole numbers, 4.6 is rounded to 5 and 40 is cut
        // to 10.
        Slider s = Canvas().AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_clamps_at_the_ends_and_moves_its_fill()
    {
        SceneObject canvas = Canvas();
        Image track = Box(canvas, "track", 100, 100, 400, 50);
        Slider s = track.SceneObject.AddComponent<Slider>();
        s.MaxValue = 10f;
        RectTransform fill = Rect(track.SceneObject, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        s.FillRect = fill;
        List<float> changes = [];
        s.ValueChanged += changes.Add;

        // The track runs from x 100 to 500. The pointer starts at 200, a quarter of the way, which
        // is 2.5 of 10; it ends at 900, past the track, and the value stops at 10.
        _f.Host.Input.Drag(new Vector2(200, 125), new Vector2(900, 125), 2);
        _f.Step();
        Assert.Equal(2.5f, s.Value, 3);
        _f.Step(4);
        Assert.Equal(10f, s.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(10f, changes[^1]);

        int before = changes.Count;
        // The 50 is clamped to 10, the value already held, so ValueChanged stays silent.
        s.Value = 50f;
        Assert.Equal(before, changes.Count);
        s.Value = 3f;
        // The fill's right anchor is the value's share of the range: 3 of 10 gives 0.3, and 0.3 of
        // the 400 wide track is 120.
        Assert.Equal(0.3f, fill.AnchorMax.X, 4);
        Assert.Equal(120f, fill.CanvasRect.Width, 3);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_hands_the_new_value_to_its_handlers()
    {
        SceneObject canvas = Canvas();
        Recorder target = canvas.AddComponent<Recorder>();
        Toggle t = Box(canvas, "t", 0, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        Image check = Box(t.SceneObject, "check", 0, 0, 50, 50);
        check.RaycastTarget = false;
        t.Checkmark = check;
        t.OnValueChanged.Add(new UICall { Target = target, Method = nameof(Recorder.Switched) });
        List<bool> values = [];
        t.ValueChanged += values.Add;
        _f.Step();
        Assert.False(check.Enabled);

        Tap(50, 50);
        Tap(50, 50);
        Assert.Equal([true, false], values);
        Assert.Equal(["switched True", "switched False"], target.Calls);

        // Two taps have already left the toggle off, so this sets the value it has and no handler
        // runs.
        t.IsOn = false;
        Assert.Equal(2, values.Count);
        // The handlers are passed over but the checkmark must still follow, since it is the
        // visible state.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(2, values.Count);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Tabs_in_a_group_switch_each_other_off_and_stay_on_when_clicked_again_and_each_touch_is_told()
    {
        SceneObject canvas = Canvas();
        ToggleGroup group = canvas.AddComponent<ToggleGroup>();
        Toggle a = Box(canvas, "a", 0, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        Toggle b = Box(canvas, "b", 200, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        List<string> log = [];
        foreach (Toggle t in new[] { a, b })
        {
            t.Group = group;
            t.ValueChanged += v => log.Add($"{t.Name} {v}");
        }
        List<string> touched = [];
        _f.Host.UI.ControlClicked += c => touched.Add(c.Name);
        // Turning the first tab on from code is logged as a value change but not as a touch.
        a.IsOn = true;
        Tap(250, 50);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // A second tap on the active tab leaves it on and logs no change, yet ControlClicked is
        // raised again. In the log the old tab's False comes before the new tab's True.
        Tap(250, 50);
        Assert.True(b.IsOn);
        Assert.Equal(["a True", "a False", "b True"], log);
        // Set by code it is not a touch; the tab already on still answers one.
        Assert.Equal(["b", "b"], touched);
    }

    /// <summary>
    /// Its methods are found by the name held in a UICall, which the tests take from nameof so that
    /// a rename carries over.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public void Hit() => Calls.Add("hit");

        /// <summary>
        /// A bool is written as True or False with a capital, which is the form the toggle test
        /// expects.
        /// </summary>
        public void Switched(bool on) => Calls.Add($"switched {on}");
    }
}
