/*
 * Drives the real screens through simulated key presses and taps, then checks what is shown, the
 * runner's state and the stored settings. The constructor builds a scene with one runner and lets
 * it settle; Key and Tap send input and step frames so that the screens can respond before the
 * next assert. Pause, focus, full screen and quality are static state, so a test reads them
 * directly, and the pause flag is cleared when it ends. The last test bypasses the input devices
 * and steps a runner by hand.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.Storage;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Store;

namespace Drillway.Tests.Screens;

/// <summary>The desktop player's keys, pause, settings window and quit prompt, on the real screens.</summary>
public sealed class DesktopControlsTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly CharController _runner;

    public DesktopControlsTests()
    {
        _f.RealScreens(() =>
        {
            var runner = new SceneObject("Runner").AddComponent<CharController>();
            runner.MaxSpeed = 5f;
            runner.CurrentSpeed = 5f;
            runner.XBounds = new Vector2(-3f, 3f);
        });
        _f.Step(3);
        // The runner is created inside the scene callback, so it is looked up once the scene is
        // up. Tests compare this reference with a later runner to detect a rebuilt scene.
        _runner = SceneObject.FindObjectOfType<CharController>()!;
    }

    public void Dispose()
    {
        // The flag is static: a test that ends while paused would otherwise hand a stopped clock
        // to the next one.
        Time.Paused = false;
        _f.Dispose();
    }

    /// <summary>
    /// Presses a key and runs enough frames for the screens to react. The method hides the enum of
    /// the same name inside this class, so callers write Platform.Input.Key in full.
    /// </summary>
    private void Key(Key key, int settle = 2)
    {
        _f.Host.Input.PressKey(key);
        _f.Step(settle);
    }

    /// <summary>
    /// Fails with the control's name when it has no tap point, so a missing or unreachable control
    /// is not mistaken for a tap without effect.
    /// </summary>
    private void Tap(string name)
    {
        Assert.True(ScreenControls.TryGetTapPoint(name, out Vector2 at), $"'{name}' is not on screen to be touched.");
        _f.Host.Input.Tap(at);
        _f.Step(3);
    }

    /// <summary>
    /// Tests only that a lookup by name finds the object. Whether it can be touched is a separate
    /// question, answered by TryGetTapPoint.
    /// </summary>
    private static bool Shown(string name) => SceneObject.Find(name) is not null;

    [Fact]
    public void Enter_starts_the_run_and_the_pause_button_appears_only_then()
    {
        Assert.False(Shown(ScreenNames.PauseButton));
        Key(Platform.Input.Key.Enter);
        Assert.True(_runner.HasStarted);
        Assert.False(Shown(ScreenNames.MainMenu));
        Assert.True(Shown(ScreenNames.PauseButton));
    }

    [Theory]
    [InlineData(Platform.Input.Key.Escape)]
    [InlineData(Platform.Input.Key.P)]
    [InlineData(Platform.Input.Key.GamepadStart)]
    public void A_key_pauses_the_run_and_stops_the_character_then_resumes_it(Key key)
    {
        // Ten frames let the run get going before it is paused.
        Key(Platform.Input.Key.Enter, settle: 10);
        Key(key);
        Assert.True(Time.Paused);
        Assert.True(Shown(ScreenNames.ResumeButton));
        float z = _runner.Transform.Position.Z;
        _f.Step(60);
        // Exact equality is intended: sixty paused frames must not move the runner at all. The
        // later check, thirty frames after resuming, shows that it was the pause that held it.
        Assert.Equal(z, _runner.Transform.Position.Z);

        Key(key);
        Assert.False(Time.Paused);
        Assert.False(Shown(ScreenNames.ResumeButton));
        _f.Step(30);
        Assert.True(_runner.Transform.Position.Z > z);
    }

    [Fact]
    public void The_pause_button_and_the_pause_screen_work_through_the_pointer()
    {
        Key(Platform.Input.Key.Enter);
        Tap(ScreenNames.PauseButton);
        Assert.True(Time.Paused);
        Tap(ScreenNames.PauseSettingsButton);
        Assert.True(Shown(ScreenNames.SettingsWindow));
        // Screens move on real time: one opened while the run is paused still fades in and takes touches.
        _f.Step(20);
        Assert.True(ScreenControls.TryGetTapPoint(ScreenNames.SoundSwitch, out _), "the settings opened while paused never faded in");
        // Esc backs out one window at a time: the settings, then the pause.
        Key(Platform.Input.Key.Escape);
        Assert.False(Shown(ScreenNames.SettingsWindow));
        Assert.True(Time.Paused);
        Tap(ScreenNames.ResumeButton);
        Assert.False(Time.Paused);
    }

    /// <summary>
    /// Both buttons end the pause and replace the runner. Restart gives one that has already
    /// started, with no start button; the menu button gives one still waiting behind the start
    /// button.
    /// </summary>
    [Theory]
    [InlineData(ScreenNames.RestartButton, true)]
    [InlineData(ScreenNames.PauseMenuButton, false)]
    public void The_pause_screen_gives_up_the_run_for_a_fresh_start_or_the_menu(string button, bool runsAtOnce)
    {
        Key(Platform.Input.Key.Enter);
        _f.Step(30);
        Tap(ScreenNames.PauseButton);
        Assert.Null(SceneObject.Find("PauseQuitButton"));
        Tap(button);
        _f.Step(5);
        Assert.False(Time.Paused);
        CharController fresh = SceneObject.FindObjectOfType<CharController>()!;
        // A different instance proves that the scene was built anew and the old runner not merely
        // reset.
        Assert.NotSame(_runner, fresh);
        Assert.Equal(runsAtOnce, fresh.HasStarted);
        Assert.Equal(!runsAtOnce, Shown(ScreenNames.StartButton));
    }

    [Fact]
    public void Losing_the_focus_pauses_a_run_but_a_window_that_never_had_it_is_left_alone()
    {
        // Focus is absent before the run begins, so no loss occurs during it and it keeps going.
        // Only a change from focused to unfocused pauses.
        Application.HasFocus = false;
        Key(Platform.Input.Key.Enter, settle: 5);
        Assert.False(Time.Paused);
        Application.HasFocus = true;
        // The focused state must last for some frames to be noticed; setting true and then false
        // between two steps would show the game no change.
        _f.Step(2);
        Application.HasFocus = false;
        _f.Step(2);
        Assert.True(Time.Paused);
    }

    [Fact]
    public void Esc_on_the_menu_asks_to_quit_Esc_again_stays_and_Enter_quits()
    {
        Key(Platform.Input.Key.Escape);
        Assert.True(Shown(ScreenNames.QuitPrompt));
        Key(Platform.Input.Key.Escape);
        Assert.False(Shown(ScreenNames.QuitPrompt));
        Assert.False(Application.QuitRequested);
        // The prompt was dismissed by the second Esc, so it has to be opened again before Enter
        // can confirm it; on the bare menu Enter starts a run.
        Key(Platform.Input.Key.Escape);
        Key(Platform.Input.Key.Enter);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Esc_closes_the_store_before_anything_else()
    {
        Tap(ScreenNames.StoreButton);
        Assert.True(StoreWindow.Instance!.IsOpen);
        // One Esc must be used up by the store: it closes, and the same press does not also raise
        // the quit prompt.
        Key(Platform.Input.Key.Escape);
        Assert.False(StoreWindow.Instance!.IsOpen);
        Assert.False(Shown(ScreenNames.QuitPrompt));
        Assert.True(Shown(ScreenNames.StartButton));
    }

    [Fact]
    public void The_settings_window_keeps_volumes_full_screen_and_graphics_quality_in_the_store()
    {
        Tap(ScreenNames.SettingsButton);
        RectTransform master = SceneObject.Find(ScreenNames.MasterVolumeSlider)!.GetComponent<RectTransform>()!;
        UIRect r = master.ScreenRect;
        // Taps a quarter of the way along the slider at mid-height, so about 25 is expected. The
        // range of 20 to 30 leaves room for the slider's own geometry.
        _f.Host.Input.Tap(new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height * 0.5f));
        _f.Step(3);
        // The default of -1 lies outside the accepted range, so a volume that was never stored
        // fails. The store holds whole percents and the audio setting the fraction: 25 becomes
        // 0.25.
        int stored = SettingsStore.Current.GetInt(GameSettings.MasterVolumeKey, -1);
        Assert.InRange(stored, 20, 30);
        Assert.Equal(stored / 100f, Platform.Audio.AudioSettings.MasterVolume, 3);

        // Each quality button is named by the prefix followed by the enum member's name, so
        // renaming a member changes the name looked up here.
        Tap(ScreenNames.QualityPrefix + GraphicsQuality.Low);
        Assert.Equal("low", SettingsStore.Current.GetString(GameSettings.QualityKey));
        Assert.Equal(GraphicsQuality.Low, RenderSettings.Quality);
        Assert.StartsWith("Low", SceneObject.Find("QualityHint")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        Tap(ScreenNames.FullScreenSwitch);
        _f.Step(12);
        Assert.True(Application.FullScreen);
        Assert.Equal(1, SettingsStore.Current.GetInt(GameSettings.FullScreenKey));
        // The key changes the mode without touching the switch, so the open window must follow a
        // change made elsewhere.
        Key(Platform.Input.Key.F11);
        Assert.False(Application.FullScreen);
        Assert.False(SceneObject.Find(ScreenNames.FullScreenSwitch)!.GetComponent<Switch>()!.IsOn);
        Tap(ScreenNames.SettingsBackButton);
        Assert.True(Shown(ScreenNames.StartButton));
    }

    [Fact]
    public void Unknown_stored_quality_reads_as_auto()
    {
        // An unrecognised word must fall back to Auto instead of throwing, since the stored text
        // may be anything.
        SettingsStore.Current.SetString(GameSettings.QualityKey, "ultra");
        Assert.Equal(GraphicsQuality.Auto, GameSettings.Quality);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(-1f, -3f)]
    public void Arrow_keys_steer_the_swipe_scheme_across_the_track_as_a_drag_would(float steer, float expectedX)
    {
        var runner = new SceneObject("Steered").AddComponent<CharController>();
        runner.XBounds = new Vector2(-3f, 3f);
        _f.Step();
        // From the middle of the track, a second of holding right (or left) reaches the edge.
        for (int i = 0; i < 25; i++)
        {
            // Twenty-five steps of 0.02 are half a second of steering away from the expected edge,
            // so the runner does not start its crossing from the middle.
            runner.Step(0.02f, false, Vector2.Zero, 1080, 1920, false, new Vector2(-steer, 0f));
        }
        for (int i = 0; i < 150; i++)
        {
            // A hundred and fifty steps are three seconds towards the edge, and the runner must
            // end on the bound itself, 3 or -3, not beyond it.
            runner.Step(0.02f, false, Vector2.Zero, 1080, 1920, false, new Vector2(steer, 0f));
        }
        Assert.Equal(expectedX, runner.Transform.Position.X, 2);
    }
}
