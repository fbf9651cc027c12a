using System.Text.Json.Nodes;
using Drillway.Platform.Core;
using Drillway.Platform.Storage;

namespace Drillway.Platform.Services.Analytics;

/// <summary>
/// The game-analytics SDK, our own layer. It writes <c>{"at", "kind": "design", "name"[, "value"]}</c>
/// and <c>{"at", "kind": "progression", "status", "first", "second"}</c> lines to
/// analytics/game-events.jsonl in the data directory. Events sent before <see cref="Initialize"/>
/// are held, with their time, and written in order when it runs.
/// </summary>
public static class GameAnalyticsSdk
{
    public const string FileName = "game-events.jsonl";

    private static readonly List<JsonObject> Held = [];
    private static AnalyticsRecorder? _recorder;

    public static bool IsInitialized { get; private set; }

    /// <summary>Events waiting for <see cref="Initialize"/>.</summary>
    public static int HeldCount => Held.Count;

    public static AnalyticsRecorder Recorder
    {
        get => _recorder ??= DataDirectory.Current is string folder ? JsonLinesRecorder.InDataDirectory(folder, FileName) : new MemoryRecorder();
        set => _recorder = value;
    }

    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        foreach (JsonObject e in Held)
        {
            Recorder.Record(e);
        }
        Held.Clear();
    }

    public static void NewDesignEvent(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        Send(new JsonObject { ["at"] = AnalyticsRecorder.Now(), ["kind"] = "design", ["name"] = eventId });
    }

    public static void NewDesignEvent(string eventId, float value)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        Send(new JsonObject { ["at"] = AnalyticsRecorder.Now(), ["kind"] = "design", ["name"] = eventId, ["value"] = value });
    }

    public static void NewProgressionEvent(ProgressionStatus status, string first, string second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        Send(new JsonObject
        {
            ["at"] = AnalyticsRecorder.Now(),
            ["kind"] = "progression",
            ["status"] = (int)status,
            ["first"] = first,
            ["second"] = second,
        });
    }

    /// <summary>At a clean exit: says how many events were never sent because nothing initialised the SDK.</summary>
    public static void Shutdown()
    {
        if (Held.Count > 0)
        {
            Log.Warning($"{Held.Count} game-analytics events were not sent: the game-analytics SDK was never initialised.");
        }
    }

    /// <summary>Back to a fresh, uninitialised SDK that records into <paramref name="recorder"/> (tests).</summary>
    public static void Reset(AnalyticsRecorder? recorder = null)
    {
        Held.Clear();
        IsInitialized = false;
        _recorder = recorder;
    }

    private static void Send(JsonObject e)
    {
        if (IsInitialized)
        {
            Recorder.Record(e);
        }
        else
        {
            Held.Add(e);
        }
    }
}
