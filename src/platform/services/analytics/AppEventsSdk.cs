using System.Text.Json.Nodes;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;

namespace Drillway.Platform.Services.Analytics;

/// <summary>
/// The social network's app-event SDK, our own layer: initialisation completes asynchronously (the
/// connection is prepared off the main thread and reported back at the start of the next frame),
/// after which each logged app event is written as one JSON line
/// <c>{"at": ..., "name": ..., "params": {...}}</c> to analytics/app-events.jsonl in the data directory.
/// </summary>
public static class AppEventsSdk
{
    public const string FileName = "app-events.jsonl";

    private static readonly List<Action> PendingCallbacks = [];
    private static AnalyticsRecorder? _recorder;
    private static Task<AnalyticsRecorder>? _connecting;

    /// <summary>True once initialisation has completed successfully.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>An initialisation has been asked for and has not completed yet.</summary>
    public static bool IsInitializing => _connecting is not null;

    /// <summary>How many times the application was reported as activated.</summary>
    public static int ActivationCount { get; private set; }

    /// <summary>Makes initialisations fail, as with no network or a rejected application (tests).</summary>
    public static bool FailInitialization { get; set; }

    /// <summary>Where logged events go; by default the file in the data directory, or memory when there is none.</summary>
    public static AnalyticsRecorder Recorder
    {
        get => _recorder ??= DefaultRecorder();
        set => _recorder = value;
    }

    /// <summary>
    /// Starts initialisation. <paramref name="onInitComplete"/> runs once it has ended, successfully or
    /// not, on the main thread; <paramref name="onVisibilityChanged"/> would report the game being
    /// hidden by the network's own screens, which the desktop never shows.
    /// </summary>
    public static void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _ = onVisibilityChanged;
        PendingCallbacks.Add(onInitComplete);
        if (_connecting is not null)
        {
            return;
        }
        AnalyticsRecorder? chosen = _recorder;
        _connecting = Task.Run(() => chosen ?? DefaultRecorder());
        if (Engine.IsRunning && Engine.Current.GetModule<AnalyticsPump>() is null)
        {
            Engine.Current.AddModule(new AnalyticsPump());
        }
    }

    /// <summary>Finishes a pending initialisation now and runs its callbacks (the frame loop does this; so does a clean exit).</summary>
    public static void CompletePendingInitialization()
    {
        Task<AnalyticsRecorder>? connecting = _connecting;
        if (connecting is null)
        {
            return;
        }
        _connecting = null;
        bool ok;
        try
        {
            _recorder = connecting.GetAwaiter().GetResult();
            ok = !FailInitialization;
        }
        catch (IOException e)
        {
            Log.Warning("The app-event SDK could not open its event file: " + e.Message);
            ok = false;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("The app-event SDK could not open its event file: " + e.Message);
            ok = false;
        }
        IsInitialized = ok;
        Action[] callbacks = [.. PendingCallbacks];
        PendingCallbacks.Clear();
        foreach (Action callback in callbacks)
        {
            callback();
        }
    }

    public static void ActivateApp() => ActivationCount++;

    /// <summary>Records one app event. <paramref name="valueToSum"/> is written only when given.</summary>
    /// <exception cref="InvalidOperationException">The SDK is not initialised.</exception>
    public static void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsInitialized)
        {
            throw new InvalidOperationException($"The app-event SDK is not initialised; '{name}' cannot be logged yet.");
        }
        var line = new JsonObject
        {
            ["at"] = AnalyticsRecorder.Now(),
            ["name"] = name,
        };
        if (valueToSum is float value)
        {
            line["valueToSum"] = value;
        }
        var map = new JsonObject();
        if (parameters is not null)
        {
            foreach ((string key, object item) in parameters)
            {
                map[key] = AnalyticsRecorder.ToJson(item);
            }
        }
        line["params"] = map;
        Recorder.Record(line);
    }

    /// <summary>Back to a fresh, uninitialised SDK that records into <paramref name="recorder"/> (tests).</summary>
    public static void Reset(AnalyticsRecorder? recorder = null)
    {
        _connecting?.Wait();
        _connecting = null;
        PendingCallbacks.Clear();
        IsInitialized = false;
        ActivationCount = 0;
        FailInitialization = false;
        _recorder = recorder;
    }

    private static AnalyticsRecorder DefaultRecorder() =>
        DataDirectory.Current is string folder ? JsonLinesRecorder.InDataDirectory(folder, FileName) : new MemoryRecorder();

    /// <summary>Delivers the end of an initialisation on the main thread at the start of a frame.</summary>
    private sealed class AnalyticsPump : EngineModule
    {
        public override void BeginFrame() => CompletePendingInitialization();
    }
}
