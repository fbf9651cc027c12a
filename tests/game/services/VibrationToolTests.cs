/*
 * Runs VibrationTool against a simulated Android device and checks two outputs: the calls that
 * reach the vibrator, and the log lines caught by the game fixture. VibrationTool is static and
 * sets itself up on the first vibrate call or on Initialize, so a test installs its device in
 * JavaBridge.Runtime before that. The device's API level and abilities then decide which form of
 * call is made and which warning is written. LiveReferences counts the Java objects still held,
 * which shows whether they are released on success and on failure.
 */
using Drillway.Platform.Services.Android;
using Drillway.Services;

namespace Drillway.Tests.Services;

public sealed class VibrationToolTests : IDisposable
{
    private readonly GameFixture _game = new();

    public VibrationToolTests()
    {
        // At this level both info and warning lines are written, which the log assertions rely on.
        // The setting is static, so it is set anew for each test.
        VibrationTool.LogLevel = VibrationTool.logLevel.Warning;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Installs the device as the Java runtime as well as returning it. Call it before the first
    /// vibrate call, as set-up reads the device that is in place then.
    /// </summary>
    private static SimulatedAndroidDevice Device(int api, bool vibrator = true, bool amplitudeControl = true, bool activity = true)
    {
        var device = new SimulatedAndroidDevice(api, vibrator, amplitudeControl, activity);
        JavaBridge.Runtime = device;
        return device;
    }

    /// <summary>
    /// A negative amplitude becomes 255 and one above 255 is cut to 255 before amplitude control is
    /// looked at, so 300 without control gives no warning. Any other value without control, 0
    /// included, warns and becomes 255. With control, 0 takes the device's default, raised to at
    /// least 1. Below API 26 there are no effects: the plain timed call is used, and the amplitude
    /// is dropped without a warning.
    /// </summary>
    [Theory]
    // api, amplitude control, amplitude argument, what the vibrator gets, whether the amplitude warning is written
    [InlineData(30, true, 6, "vibrate(OneShot(10, 6))", false)]
    [InlineData(30, false, 6, "vibrate(OneShot(10, 255))", true)]
    [InlineData(30, true, -1, "vibrate(OneShot(10, 255))", false)]
    [InlineData(30, false, -1, "vibrate(OneShot(10, 255))", false)]
    [InlineData(30, true, -40, "vibrate(OneShot(10, 255))", false)]
    [InlineData(30, true, 0, "vibrate(OneShot(10, 1))", false)]    // the platform default, −1, clamped to 1
    [InlineData(30, false, 0, "vibrate(OneShot(10, 255))", true)]
    [InlineData(30, true, 1, "vibrate(OneShot(10, 1))", false)]
    [InlineData(30, true, 254, "vibrate(OneShot(10, 254))", false)]
    [InlineData(30, true, 255, "vibrate(OneShot(10, 255))", false)]
    [InlineData(30, false, 300, "vibrate(OneShot(10, 255))", false)]
    [InlineData(28, true, 6, "vibrate(OneShot(10, 6))", false)]
    [InlineData(25, true, 6, "vibrate(10)", false)]
    [InlineData(25, false, 0, "vibrate(10)", false)]
    public void One_shot_strength_follows_the_api_level_and_amplitude_control(int api, bool control, int amplitude, string expected, bool warned)
    {
        SimulatedAndroidDevice device = Device(api, amplitudeControl: control);
        VibrationTool.Vibrate(10, amplitude);
        Assert.Equal([expected], device.VibratorCalls);
        // Matches the end of the line only, because each warning begins with the call and its
        // arguments, which differ from row to row.
        Assert.Equal(warned, _game.Warnings().Any(w => w.EndsWith(": Device doesn't have Amplitude Control, but Amplitude was set", StringComparison.Ordinal)));
        Assert.Equal(api >= 26 ? 2 : 1, device.LiveReferences);   // the vibrator (and the effect class) stay; effects are released
    }

    /// <summary>
    /// Lines show the arguments at the moment of writing. 300 is already 255 in the first call's
    /// line, while the second call warns with the 0 it was given and reports 255 once the value has
    /// been replaced. Set-up is logged once, on the first call.
    /// </summary>
    [Fact]
    public void The_log_lines_carry_the_call_as_it_stood()
    {
        Device(30, amplitudeControl: false);
        VibrationTool.Vibrate(10, 300, cancel: true);
        VibrationTool.Vibrate(25, 0);
        Assert.Equal(
            [
                "Vibration component initialized",
                "Cancel (): Called",
                "Vibrate (10, 255, True): Effect called",
                "Vibrate (25, 0, False): Device doesn't have Amplitude Control, but Amplitude was set",
                "Vibrate (25, 255, False): Effect called",
            ],
            _game.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Amplitude_zero_uses_the_stored_default()
    {
        // Built directly because the Device helper has no parameter for the default amplitude.
        var device = new SimulatedAndroidDevice(30) { DefaultAmplitude = 128 };
        JavaBridge.Runtime = device;
        VibrationTool.Vibrate(10, 0);
        Assert.Equal(["vibrate(OneShot(10, 128))"], device.VibratorCalls);
        Assert.Equal(128, VibrationTool.GetDefaultAmplitude());
    }

    /// <summary>
    /// A device is installed, yet the API level reads 1: queries and Cancel do not start set-up,
    /// they answer with fallbacks and log nothing. Callers that need real answers must call
    /// Initialize or vibrate first.
    /// </summary>
    [Fact]
    public void Before_any_call_nothing_is_known()
    {
        Device(30);
        Assert.False(VibrationTool.HasVibrator());
        Assert.False(VibrationTool.HasAmplitudeControl());
        Assert.Equal(1, VibrationTool.GetApiLevel());
        Assert.Equal(255, VibrationTool.GetDefaultAmplitude());
        VibrationTool.Cancel();
        Assert.Empty(_game.Lines);
    }

    /// <summary>
    /// No device is installed here, so set-up cannot succeed and the three operations warn and
    /// return without throwing. The texts also fix how arguments are printed: arrays in
    /// parentheses, a missing one as (null).
    /// </summary>
    [Fact]
    public void Off_android_every_operation_reports_not_initialized_and_does_nothing()
    {
        VibrationTool.Vibrate(100, 6);
        VibrationTool.Vibrate([0, 50], null);
        VibrationTool.VibratePredefined(VibrationTool.PredefinedEffect.EFFECT_CLICK);
        Assert.Equal(
            ["Vibrate (100, 6, False): Not initialized", "Vibrate ((0, 50), (null), -1, False): Not initialized", "VibratePredefined (0): Not initialized"],
            _game.Warnings());
        Assert.Equal(1, VibrationTool.GetApiLevel());
    }

    [Theory]
    [InlineData(false, true)]   // a vibrator service that has no vibrator
    [InlineData(true, false)]   // no activity to ask
    public void Without_a_vibrator_each_call_says_so(bool vibrator, bool activity)
    {
        SimulatedAndroidDevice device = Device(30, vibrator: vibrator, activity: activity);
        VibrationTool.Vibrate(25, 5);
        VibrationTool.Cancel();
        // Only Vibrate warns; Cancel stays silent when there is no vibrator. The API level is
        // still known, so set-up got that far.
        Assert.Equal(["Vibrate (25, 5, False): Device doesn't have Vibrator"], _game.Warnings());
        Assert.Empty(device.VibratorCalls);
        Assert.Equal(30, VibrationTool.GetApiLevel());
    }

    [Fact]
    public void Waveform_amplitudes_are_clamped_in_place_or_dropped_when_their_length_differs()
    {
        SimulatedAndroidDevice device = Device(30);
        // The tool writes into the caller's array: -5 and 0 become 1, and 300 becomes 255. Unlike
        // in a one-shot, 0 does not mean the default here and a negative value does not mean full
        // strength.
        int[] matching = [-5, 0, 300];
        VibrationTool.Vibrate([0, 40, 60], matching);
        Assert.Equal([1, 1, 255], matching);

        // Two amplitudes for three timings cannot be paired, so they are ignored with a warning
        // and the array is left as it was, 300 included. The pattern still plays, with its repeat
        // index.
        int[] shorter = [0, 300];
        VibrationTool.Vibrate([0, 40, 60], shorter, repeat: 1);
        Assert.Equal([0, 300], shorter);
        Assert.Equal(["vibrate(Waveform([0, 40, 60], [1, 1, 255], -1))", "vibrate(Waveform([0, 40, 60], 1))"], device.VibratorCalls);
        Assert.Equal(["Vibrate ((0, 40, 60), (0, 300), 1, False): Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored."], _game.Warnings());
        Assert.Contains("Vibrate ((0, 40, 60), (1, 1, 255), -1, False): Effect with amplitudes called", _game.Infos());
        Assert.Contains("Vibrate ((0, 40, 60), (null), 1, False): Effect called", _game.Infos());
    }

    /// <summary>
    /// Without amplitude control the pattern plays at API 30 without its amplitudes, and a warning
    /// says so. At API 25 the older pattern call has no place for amplitudes and they are dropped
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(30, false, "vibrate(Waveform([0, 40], -1))", true)]
    [InlineData(25, true, "vibrate([0, 40], -1)", false)]
    public void Waveform_amplitudes_need_amplitude_control_and_effects(int api, bool control, string expected, bool warned)
    {
        SimulatedAndroidDevice device = Device(api, amplitudeControl: control);
        VibrationTool.Vibrate([0, 40], [10, 20]);
        Assert.Equal([expected], device.VibratorCalls);
        Assert.Equal(warned, _game.Warnings().Contains("Vibrate ((0, 40), (10, 20), -1, False): Device doesn't have Amplitude Control, but Amplitudes was set"));
    }

    /// <summary>
    /// The API level is checked before the cancel request is honoured, so on an older device a
    /// running vibration goes on when the effect is refused.
    /// </summary>
    [Fact]
    public void Predefined_effects_need_api_29_and_below_it_do_not_cancel()
    {
        SimulatedAndroidDevice old = Device(28);
        VibrationTool.VibratePredefined(1, cancel: true);
        Assert.Empty(old.VibratorCalls);
        Assert.Equal(["VibratePredefined (1): Device doesn't support Predefined Effects (Api Level >= 29)"], _game.Warnings());

        // Set-up is remembered, so the API 28 device has to be forgotten before another is used.
        // The level is then set to Info, which still writes the line looked for at the end.
        VibrationTool.Reset();
        VibrationTool.LogLevel = VibrationTool.logLevel.Info;
        SimulatedAndroidDevice device = Device(30);
        VibrationTool.Initialize();
        Assert.Equal(5, VibrationTool.PredefinedEffect.EFFECT_HEAVY_CLICK);
        Assert.Equal(2, VibrationTool.PredefinedEffect.EFFECT_TICK);
        VibrationTool.VibratePredefined(VibrationTool.PredefinedEffect.EFFECT_HEAVY_CLICK, cancel: true);
        // The cancel has to come first, or it would stop the effect just started.
        Assert.Equal(["cancel()", "vibrate(Predefined(5))"], device.VibratorCalls);
        Assert.Contains("VibratePredefined (5): Predefined effect called", _game.Infos());
    }

    /// <summary>
    /// Each piece between commas keeps its place, and what cannot be used becomes 0: dropping one
    /// would shift the later timings between pause and vibration. Spaces are trimmed and a plus
    /// sign is accepted. Negative, fractional and empty pieces give 0, and so does 99999999999,
    /// although it would fit in a long. Null gives an empty array, but an empty text is one piece
    /// and gives a single 0.
    /// </summary>
    [Theory]
    [InlineData(null, new long[0])]
    [InlineData("", new long[] { 0 })]
    [InlineData("   ", new long[] { 0 })]
    [InlineData("100, -5,x ,  200", new long[] { 100, 0, 0, 200 })]
    [InlineData("10,,20", new long[] { 10, 0, 20 })]
    [InlineData("+7,99999999999,3.5", new long[] { 7, 0, 0 })]
    public void ParsePattern_gives_a_number_for_every_piece(string? text, long[] expected) => Assert.Equal(expected, VibrationTool.ParsePattern(text));

    /// <summary>
    /// The call below writes two info lines and one warning. Warning is the wider level and lets
    /// all three through, Info keeps the two info lines, and Disabled writes none.
    /// </summary>
    [Theory]
    [InlineData(VibrationTool.logLevel.Disabled, 0, 0)]
    [InlineData(VibrationTool.logLevel.Info, 2, 0)]
    [InlineData(VibrationTool.logLevel.Warning, 2, 1)]
    public void The_log_level_picks_which_lines_are_written(VibrationTool.logLevel level, int infos, int warnings)
    {
        Device(30, amplitudeControl: false);
        VibrationTool.LogLevel = level;
        VibrationTool.Vibrate(10, 6);   // initialised (info), amplitude warning, effect called (info)
        Assert.Equal(infos, _game.Infos().Count);
        Assert.Equal(warnings, _game.Warnings().Count);
    }

    [Fact]
    public void A_failing_vibrate_releases_its_effect_and_passes_the_error_on()
    {
        SimulatedAndroidDevice device = Device(30);
        device.FailVibrate = true;
        Assert.Throws<JavaException>(() => VibrationTool.Vibrate(10, 6));
        // The two references left are the vibrator and the effect class, the same as after a
        // successful call, so the effect was released although vibrate threw.
        Assert.Equal(2, device.LiveReferences);
    }

    [Fact]
    public void A_failure_during_set_up_releases_everything_and_the_next_call_tries_again()
    {
        SimulatedAndroidDevice device = Device(30);
        // Makes set-up fail when it reaches the effect class, so anything obtained before that has
        // to be given back.
        device.FailingClass = "android.os.VibrationEffect";
        Assert.Throws<JavaException>(() => VibrationTool.Vibrate(10, 6));
        Assert.Equal(0, device.LiveReferences);
        // The failed set-up does not count as done: the tool answers as it does before any call,
        // and the next Vibrate sets up from the beginning.
        Assert.False(VibrationTool.HasVibrator());

        device.FailingClass = null;
        VibrationTool.Vibrate(10, 6);
        Assert.Equal(["vibrate(OneShot(10, 6))"], device.VibratorCalls);
    }
}
