using System.Text.Json.Nodes;

namespace Drillway.Platform.Services.Analytics;

/// <summary>Keeps every event in memory, in order (tests, and runs without a data directory).</summary>
public sealed class MemoryRecorder : AnalyticsRecorder
{
    private readonly List<JsonObject> _events = [];

    public IReadOnlyList<JsonObject> Events => _events;

    public override void Record(JsonObject analyticsEvent) => _events.Add(analyticsEvent);

    public void Clear() => _events.Clear();
}
