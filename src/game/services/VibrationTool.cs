/*
 * Routes each vibration request through the same steps: ReadyToVibrate refuses it when muted, sets
 * the device up on first use and checks for a vibrator, and only then is the request adjusted to
 * what the device can do. From API level 26 the request becomes a Java effect object that is
 * played and released at once; below that the vibrator is called directly with the timings. The
 * vibrator, the effect class, the API level and the default amplitude are static state that
 * Initialize fills, and the capability checks read them, so their answers mean little before
 * set-up has run.
 */
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Android;

namespace Drillway.Services;

/// <summary>
/// Drives the phone's vibrator through the Java bridge: one-shot vibrations, waveforms and the
/// platform's predefined effects, with effect objects from API level 26 and the legacy calls below.
/// Off Android it stays uninitialised and only reports that through its (normally silent) log.
/// </summary>
public static class VibrationTool
{
    public enum logLevel
    {
        Disabled = 0,
        Info = 1,
        Warning = 2,
    }

    /// <summary>The platform's predefined effect ids, read at set-up on API level 29 and above.</summary>
    public static class PredefinedEffect
    {
#pragma warning disable CA2211 // Filled from the platform once, read by callers.
        /// <summary>
        /// These ids stay 0 until Initialize has run on a supporting device. An id passed to
        /// VibratePredefined is read before that method can initialise, so a caller must have
        /// called Initialize earlier.
        /// </summary>
        public static int EFFECT_CLICK;
        public static int EFFECT_DOUBLE_CLICK;
        public static int EFFECT_HEAVY_CLICK;
        public static int EFFECT_TICK;
#pragma warning restore CA2211
    }

    /// <summary>Which of the service's own lines are written.</summary>
#pragma warning disable CA2211 // A developer switch.
    public static logLevel LogLevel = logLevel.Disabled;

    /// <summary>The player turned vibration off in the settings: no pulse is made.</summary>
    public static bool Muted;
#pragma warning restore CA2211

    /// <summary>
    /// Null until Initialize succeeds in getting the service. Being non-null does not prove there
    /// is a motor; HasVibrator asks the device itself.
    /// </summary>
    private static JavaObject? vibrator;
    /// <summary>
    /// Opened only from API level 26, so the createEffect methods may be reached only after a
    /// support check has passed.
    /// </summary>
    private static JavaObject? vibrationEffectClass;
    private static int defaultAmplitude = 255;
    /// <summary>
    /// Starts at 1, which makes both support checks false until the real level has been read.
    /// </summary>
    private static int ApiLevel = 1;
    private static bool isInitialized;

    // ----- one shot -----

    public static void Vibrate(long milliseconds, int amplitude = -1, bool cancel = false)
    {
        // The text is built from the parameters as they stand when it is called, so later lines
        // show the adjusted values: Vibrate(50) ends by logging "Vibrate (50, 255, False): Effect
        // called".
        string Call() => string.Format(CultureInfo.InvariantCulture, "Vibrate ({0}, {1}, {2})", milliseconds, amplitude, cancel);
        if (!ReadyToVibrate(Call))
        {
            return;
        }
        // Cancelling comes before the choice of path, so it applies to legacy devices as well.
        if (cancel)
        {
            Cancel();
        }
        if (!doesSupportVibrationEffect())
        {
            // The legacy call takes only a duration; the requested amplitude is dropped here.
            vibrateLegacy(milliseconds);
            logAuto(Call() + ": Legacy called", logLevel.Info);
            return;
        }
        // Everything below zero collapses to -1, which then means full strength: -40 becomes -1
        // and then 255, while 300 is cut to 255.
        amplitude = Math.Clamp(amplitude, -1, 255);
        if (amplitude == -1)
        {
            amplitude = 255;
        }
        if (amplitude < 255)
        {
            if (!HasAmplitudeControl())
            {
                logAuto(Call() + ": Device doesn't have Amplitude Control, but Amplitude was set", logLevel.Warning);
            }
            // Zero selects the device's default strength; it does not mean silence.
            if (amplitude == 0)
            {
                amplitude = defaultAmplitude;
            }
        }
        // Without amplitude control, whatever was chosen above is replaced by full strength, so
        // the request still vibrates.
        if (!HasAmplitudeControl())
        {
            amplitude = 255;
        }
        vibrateEffect(milliseconds, amplitude);
        logAuto(Call() + ": Effect called", logLevel.Info);
    }

    // ----- waveform -----

    public static void Vibrate(long[] pattern, int[]? amplitudes = null, int repeat = -1, bool cancel = false)
    {
        // Checked ahead of the mute and device checks, so a null pattern throws even when nothing
        // would have vibrated.
        ArgumentNullException.ThrowIfNull(pattern);
        string Call() => string.Format(CultureInfo.InvariantCulture, "Vibrate (({0}), ({1}), {2}, {3})", arrToStr(pattern), arrToStr(amplitudes), repeat, cancel);
        if (!ReadyToVibrate(Call))
        {
            return;
        }
        if (amplitudes is not null)
        {
            if (amplitudes.Length == pattern.Length)
            {
                for (int i = 0; i < amplitudes.Length; i++)
                {
                    // Writes into the caller's own array. The lower bound is 1, so an amplitude of
                    // 0 does not give a pause: {0, 300} becomes {1, 255}.
                    amplitudes[i] = Math.Clamp(amplitudes[i], 1, 255);
                }
            }
            else
            {
                logAuto(Call() + ": Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored.", logLevel.Warning);
                // Amplitudes pair with timings by index, so four timings with three amplitudes
                // play as a plain pattern instead of failing.
                amplitudes = null;
            }
        }
        if (cancel)
        {
            Cancel();
        }
        if (!doesSupportVibrationEffect())
        {
            vibrateLegacy(pattern, repeat);
            logAuto(Call() + ": Legacy called", logLevel.Info);
            return;
        }
        if (amplitudes is not null && !HasAmplitudeControl())
        {
            logAuto(Call() + ": Device doesn't have Amplitude Control, but Amplitudes was set", logLevel.Warning);
            // Dropping the array sends the call to the timings-only waveform below, which needs no
            // amplitude control.
            amplitudes = null;
        }
        if (amplitudes is not null)
        {
            vibrateEffect(pattern, amplitudes, repeat);
            logAuto(Call() + ": Effect with amplitudes called", logLevel.Info);
        }
        else
        {
            vibrateEffect(pattern, repeat);
            logAuto(Call() + ": Effect called", logLevel.Info);
        }
    }

    // ----- predefined effects -----

    public static void VibratePredefined(int effectId, bool cancel = false)
    {
        string Call() => string.Format(CultureInfo.InvariantCulture, "VibratePredefined ({0})", effectId);
        if (!ReadyToVibrate(Call))
        {
            return;
        }
        // Tested before cancelling, so a request the device cannot fulfil leaves a running
        // vibration alone.
        if (!doesSupportPredefinedEffect())
        {
            logAuto(Call() + ": Device doesn't support Predefined Effects (Api Level >= 29)", logLevel.Warning);
            return;
        }
        if (cancel)
        {
            Cancel();
        }
        vibrateEffectPredefined(effectId);
        logAuto(Call() + ": Predefined effect called", logLevel.Info);
    }

    // ----- queries -----

    /// <summary>Numbers from comma-separated text; pieces that are not whole numbers, or are negative, give 0.</summary>
    public static long[] ParsePattern(string? pattern)
    {
        if (pattern is null)
        {
            return [];
        }
        string[] pieces = pattern.Trim().Split(',');
        var result = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // A bad piece keeps its place as 0, so later entries do not shift: "10, x, -5, 30"
            // gives 10, 0, 0, 30. Parsing is done as int, so a number above 2147483647 also gives
            // 0.
            result[i] = int.TryParse(pieces[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : 0;
        }
        return result;
    }

    public static int GetApiLevel() => ApiLevel;

    public static int GetDefaultAmplitude() => defaultAmplitude;

    /// <summary>
    /// Does not initialise anything, so it answers false until Initialize has obtained the
    /// vibrator.
    /// </summary>
    public static bool HasVibrator() => vibrator is not null && vibrator.Call<bool>("hasVibrator");

    /// <summary>
    /// The order matters: hasAmplitudeControl exists on the Java vibrator only from API level 26,
    /// so the level is tested before the call.
    /// </summary>
    public static bool HasAmplitudeControl() => HasVibrator() && doesSupportVibrationEffect() && vibrator!.Call<bool>("hasAmplitudeControl");

    /// <summary>
    /// Ignores Muted, so a vibration already running can still be stopped after the player mutes.
    /// </summary>
    public static void Cancel()
    {
        if (!HasVibrator())
        {
            return;
        }
        vibrator!.Call("cancel");
        logAuto("Cancel (): Called", logLevel.Info);
    }

    /// <summary>Reads the device's API level, vibrator and effect constants once, on Android.</summary>
    public static void Initialize()
    {
        if (isInitialized || !JavaBridge.IsAvailable)
        {
            return;
        }
        JavaObject? version = null;
        JavaObject? player = null;
        JavaObject? activity = null;
        try
        {
            version = JavaBridge.OpenClass("android.os.Build$VERSION");
            ApiLevel = version.GetStatic<int>("SDK_INT");
            version.Dispose();
            // Cleared so that the finally block does not dispose it a second time.
            version = null;

            player = JavaBridge.OpenClass(JavaBridge.PlayerClassName);
            activity = player.GetStaticObject("currentActivity");
            // Without an activity the vibrator stays null, and later requests stop at HasVibrator.
            if (activity is not null)
            {
                vibrator = activity.CallObject("getSystemService", "vibrator");
                if (doesSupportVibrationEffect())
                {
                    vibrationEffectClass = JavaBridge.OpenClass("android.os.VibrationEffect");
                    defaultAmplitude = Math.Clamp(vibrationEffectClass.GetStatic<int>("DEFAULT_AMPLITUDE"), 1, 255);
                }
                if (doesSupportPredefinedEffect())
                {
                    // Level 29 implies level 26, so the effect class was opened just above and
                    // cannot be null here.
                    PredefinedEffect.EFFECT_CLICK = vibrationEffectClass!.GetStatic<int>("EFFECT_CLICK");
                    PredefinedEffect.EFFECT_DOUBLE_CLICK = vibrationEffectClass.GetStatic<int>("EFFECT_DOUBLE_CLICK");
                    PredefinedEffect.EFFECT_HEAVY_CLICK = vibrationEffectClass.GetStatic<int>("EFFECT_HEAVY_CLICK");
                    PredefinedEffect.EFFECT_TICK = vibrationEffectClass.GetStatic<int>("EFFECT_TICK");
                }
            }
        }
        catch
        {
            // Give back what was taken; the next call starts over.
            vibrator?.Dispose();
            vibrator = null;
            vibrationEffectClass?.Dispose();
            vibrationEffectClass = null;
            // The exception goes on to whoever asked for the vibration, after the finally block
            // has released the temporary Java objects.
            throw;
        }
        finally
        {
            version?.Dispose();
            activity?.Dispose();
            player?.Dispose();
        }
        logAuto("Vibration component initialized", logLevel.Info);
        // Set last, so a failed set-up leaves it false.
        isInitialized = true;
    }

    /// <summary>Forgets the device, as at process start (tests switch between simulated devices).</summary>
    internal static void Reset()
    {
        vibrator = null;
        vibrationEffectClass = null;
        defaultAmplitude = 255;
        ApiLevel = 1;
        isInitialized = false;
        LogLevel = logLevel.Disabled;
        PredefinedEffect.EFFECT_CLICK = 0;
        PredefinedEffect.EFFECT_DOUBLE_CLICK = 0;
        PredefinedEffect.EFFECT_HEAVY_CLICK = 0;
        PredefinedEffect.EFFECT_TICK = 0;
    }

    // ----- private -----

    private static bool ReadyToVibrate(Func<string> call)
    {
        // Tested first, so a muted request neither touches the Java bridge nor logs. Setting Muted
        // does not stop a vibration already running.
        if (Muted)
        {
            return false;
        }
        Initialize();
        if (!isInitialized)
        {
            logAuto(call() + ": Not initialized", logLevel.Warning);
            return false;
        }
        if (!HasVibrator())
        {
            logAuto(call() + ": Device doesn't have Vibrator", logLevel.Warning);
            return false;
        }
        return true;
    }

    private static bool doesSupportVibrationEffect() => ApiLevel > 25;

    private static bool doesSupportPredefinedEffect() => ApiLevel > 28;

    private static JavaObject createEffect_OneShot(long milliseconds, int amplitude) =>
        vibrationEffectClass!.CallStaticObject("createOneShot", milliseconds, amplitude)!;

    /// <summary>
    /// For Android, a repeat of -1 plays the pattern once, while an index into it loops from that
    /// entry until cancelled.
    /// </summary>
    private static JavaObject createEffect_Waveform(long[] timings, int repeat) =>
        vibrationEffectClass!.CallStaticObject("createWaveform", timings, repeat)!;

    private static JavaObject createEffect_Waveform(long[] timings, int[] amplitudes, int repeat) =>
        vibrationEffectClass!.CallStaticObject("createWaveform", timings, amplitudes, repeat)!;

    private static JavaObject createEffect_Predefined(int effectId) =>
        vibrationEffectClass!.CallStaticObject("createPredefined", effectId)!;

    private static void vibrateEffect(long milliseconds, int amplitude) => VibrateAndRelease(createEffect_OneShot(milliseconds, amplitude));

    private static void vibrateEffect(long[] pattern, int repeat) => VibrateAndRelease(createEffect_Waveform(pattern, repeat));

    private static void vibrateEffect(long[] pattern, int[] amplitudes, int repeat) => VibrateAndRelease(createEffect_Waveform(pattern, amplitudes, repeat));

    private static void vibrateEffectPredefined(int effectId) => VibrateAndRelease(createEffect_Predefined(effectId));

    private static void vibrateLegacy(long milliseconds) => vibrator!.Call("vibrate", milliseconds);

    private static void vibrateLegacy(long[] pattern, int repeat) => vibrator!.Call("vibrate", pattern, repeat);

    /// <summary>
    /// Takes ownership of the effect: its Java reference is released even when the vibrate call
    /// throws, so callers must not use it afterwards.
    /// </summary>
    private static void VibrateAndRelease(JavaObject effect)
    {
        try
        {
            vibrator!.Call("vibrate", effect);
        }
        finally
        {
            effect.Dispose();
        }
    }

    private static string arrToStr(long[]? array) => array is null ? "null" : string.Join(", ", array);

    private static string arrToStr(int[]? array) => array is null ? "null" : string.Join(", ", array);

    /// <summary>
    /// The levels widen upwards: Info writes only info lines, Warning writes both kinds, and
    /// Disabled writes none. A warning is therefore not shown at Info.
    /// </summary>
    private static void logAuto(string? text, logLevel level)
    {
        if (text is null)
        {
            return;
        }
        if (level == logLevel.Warning)
        {
            if (LogLevel == logLevel.Warning)
            {
                Log.Warning(text);
            }
        }
        else if (LogLevel is logLevel.Info or logLevel.Warning)
        {
            Log.Info(text);
        }
    }
}
