/*
 * Answers the bridge's calls from one table of live handles, with no Java underneath. A caller
 * usually opens a class with FindClass, reads the API level or the current activity from it, asks
 * the activity for the vibrator, and then calls the vibrator directly or with an effect built by
 * CallStatic. Each new reference enters the table through Hand and leaves it through Release, and
 * calls on a handle look it up with Get first. What the device lacks surfaces as a JavaException
 * named after the Java error, except a missing activity, which is null.
 */
using System.Globalization;

namespace Drillway.Platform.Services.Android;

/// <summary>
/// A pretend Android device behind the Java bridge, for tests: the build version, the player's
/// activity, the vibrator service and the vibration effect class, with the API level, vibrator and
/// amplitude control chosen by the test. It records every call the vibrator receives and counts the
/// references that were handed out and not yet released.
/// </summary>
public sealed class SimulatedAndroidDevice : IJavaRuntime
{
    private const string VersionClass = "android.os.Build$VERSION";
    private const string EffectClass = "android.os.VibrationEffect";

    /// <summary>
    /// Keyed by handle id, not by object: opening the same class twice makes two entries, and each
    /// needs its own Release.
    /// </summary>
    private readonly Dictionary<long, Entity> _live = [];
    /// <summary>
    /// Ids only go up and are not reused, so a released handle cannot come to mean a later object.
    /// </summary>
    private long _nextId = 1;

    public SimulatedAndroidDevice(int apiLevel, bool hasVibrator = true, bool hasAmplitudeControl = true, bool hasActivity = true)
    {
        ApiLevel = apiLevel;
        HasVibrator = hasVibrator;
        HasAmplitudeControl = hasAmplitudeControl;
        HasActivity = hasActivity;
    }

    public int ApiLevel { get; }

    public bool HasVibrator { get; }

    public bool HasAmplitudeControl { get; }

    public bool HasActivity { get; }

    /// <summary>The platform's "DEFAULT_AMPLITUDE" constant; Android's own value is −1.</summary>
    public int DefaultAmplitude { get; init; } = -1;

    /// <summary>Makes every "vibrate" call throw, as a failing service would.</summary>
    public bool FailVibrate { get; set; }

    /// <summary>Makes opening this class throw, to test failures during set-up.</summary>
    public string? FailingClass { get; set; }

    /// <summary>What the vibrator was asked to do, in order: "vibrate(OneShot(10, 6))", "vibrate(25)", "cancel()", ...</summary>
    public List<string> VibratorCalls { get; } = [];

    /// <summary>References handed out and not released (classes, the activity, effects; the vibrator included).</summary>
    public int LiveReferences => _live.Count;

    /// <summary>Descriptions of the references not released.</summary>
    public IEnumerable<string> LiveDescriptions => _live.Values.Select(e => e.Description);

    // Android's values of the predefined effect constants.
    private static readonly Dictionary<string, int> PredefinedIds = new(StringComparer.Ordinal)
    {
        ["EFFECT_CLICK"] = 0,
        ["EFFECT_DOUBLE_CLICK"] = 1,
        ["EFFECT_TICK"] = 2,
        ["EFFECT_HEAVY_CLICK"] = 5,
    };

    public JavaHandle FindClass(string className)
    {
        // Tested before the known classes, so a test can make even a class this API level has fail
        // to load.
        if (className == FailingClass)
        {
            throw new JavaException($"java.lang.RuntimeException while loading {className}");
        }
        // The effect class exists from API level 26 on; below that the caller gets
        // ClassNotFoundException and has to use the older vibrate forms.
        bool known = className == VersionClass || className == JavaBridge.PlayerClassName || (className == EffectClass && ApiLevel >= 26);
        if (!known)
        {
            throw new JavaException("java.lang.ClassNotFoundException: " + className);
        }
        return Hand(new Entity(className, className));
    }

    public object? GetStaticField(JavaHandle javaClass, string field)
    {
        Entity e = Get(javaClass);
        switch (e.Kind, field)
        {
            case (VersionClass, "SDK_INT"):
                return ApiLevel;
            case (JavaBridge.PlayerClassName, "currentActivity"):
                // Each read hands out a fresh reference that must be released; without an
                // activity, nothing is added to the table.
                return HasActivity ? Hand(new Entity("activity", "Activity")) : null;
            case (EffectClass, "DEFAULT_AMPLITUDE"):
                return DefaultAmplitude;
            // Below level 29 the guard fails and the field falls through to NoSuchFieldError:
            // EFFECT_TICK gives 2 at level 29 but throws at 28.
            case (EffectClass, _) when ApiLevel >= 29 && PredefinedIds.TryGetValue(field, out int id):
                return id;
            default:
                throw new JavaException($"java.lang.NoSuchFieldError: {e.Kind}.{field}");
        }
    }

    public object? CallStatic(JavaHandle javaClass, string method, object?[] args)
    {
        Entity e = Get(javaClass);
        if (e.Kind != EffectClass)
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {e.Kind}.{method}");
        }
        // The argument count picks the overload, and the effect is kept only as text:
        // createOneShot with 10 and 6 becomes "OneShot(10, 6)", which a later vibrate call
        // records.
        string effect = (method, args.Length) switch
        {
            ("createOneShot", 2) => $"OneShot({Num(args[0])}, {Num(args[1])})",
            ("createWaveform", 2) => $"Waveform([{Arr(args[0])}], {Num(args[1])})",
            ("createWaveform", 3) => $"Waveform([{Arr(args[0])}], [{Arr(args[1])}], {Num(args[2])})",
            ("createPredefined", 1) when ApiLevel >= 29 => $"Predefined({Num(args[0])})",
            _ => throw new JavaException($"java.lang.NoSuchMethodError: {EffectClass}.{method}"),
        };
        return Hand(new Entity("effect", effect));
    }

    public object? Call(JavaHandle javaObject, string method, object?[] args)
    {
        Entity e = Get(javaObject);
        if (e.Kind == "activity")
        {
            // The service is handed out even when HasVibrator is false; the caller learns that
            // from "hasVibrator".
            if (method == "getSystemService" && args is ["vibrator"])
            {
                return Hand(new Entity("vibrator", "Vibrator"));
            }
            throw new JavaException($"java.lang.NoSuchMethodError: Activity.{method}");
        }
        if (e.Kind != "vibrator")
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {e.Description}.{method}");
        }
        switch (method)
        {
            case "hasVibrator":
                return HasVibrator;
            case "hasAmplitudeControl":
                return HasAmplitudeControl;
            case "cancel":
                VibratorCalls.Add("cancel()");
                return null;
            case "vibrate":
                // The runtime types choose the overload, so a boxed long 25 records "vibrate(25)"
                // while an int 25 matches nothing and throws. An effect must still be live here,
                // because Get looks it up.
                string what = args switch
                {
                    [JavaHandle effect] => Get(effect).Description,
                    [long ms] => Num(ms),
                    [long[] pattern, int repeat] => $"[{Arr(pattern)}], {Num(repeat)}",
                    _ => throw new JavaException("java.lang.NoSuchMethodError: Vibrator.vibrate with these arguments"),
                };
                // Checked after the arguments are matched and before the call is recorded, so a
                // wrong signature still shows as NoSuchMethodError and a refused call leaves no
                // entry.
                if (FailVibrate)
                {
                    throw new JavaException("java.lang.SecurityException: vibrate refused");
                }
                VibratorCalls.Add($"vibrate({what})");
                return null;
            default:
                throw new JavaException($"java.lang.NoSuchMethodError: Vibrator.{method}");
        }
    }

    public void Release(JavaHandle handle)
    {
        // A second release finds no entry and throws, which exposes ownership mistakes in the
        // calling code.
        if (!_live.Remove(handle.Id))
        {
            throw new JavaException($"Released twice or never handed out: {handle}");
        }
    }

    private JavaHandle Hand(Entity e)
    {
        long id = _nextId++;
        _live[id] = e;
        return new JavaHandle(id, e.Description);
    }

    private Entity Get(JavaHandle handle) =>
        _live.TryGetValue(handle.Id, out Entity? e) ? e : throw new JavaException($"Use of a released reference: {handle}");

    /// <summary>
    /// The invariant culture keeps the recorded text, such as the sign of -1, the same on every
    /// machine.
    /// </summary>
    private static string Num(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    private static string Arr(object? value) => value switch
    {
        long[] longs => string.Join(", ", longs),
        int[] ints => string.Join(", ", ints),
        _ => throw new JavaException("expected an array"),
    };

    /// <summary>
    /// Kind decides which members a reference answers to; Description is what records, leak lists
    /// and handles show.
    /// </summary>
    private sealed record Entity(string Kind, string Description);
}
