using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Services.Analytics;
using Drillway.Platform.Services.Android;
using Drillway.Platform.Storage;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Tests;

/// <summary>
/// A fresh headless engine with an empty scene and fresh services: an in-memory settings store,
/// analytics layers recording into memory, no Android device, and every log line kept.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(SettingsStore? store = null)
    {
        Log.ToConsole = false;
        Log.Written += Keep;
        Application.Version = "1.0.0";
        DataDirectory.Current = null;
        SettingsStore.Current = store ?? new SettingsStore();
        AppEvents = new MemoryRecorder();
        GameEvents = new MemoryRecorder();
        AppEventsSdk.Reset(AppEvents);
        GameAnalyticsSdk.Reset(GameEvents);
        AnaliticEvent.fbInitCache = null;
        JavaBridge.Runtime = null;
        VibrationTool.Reset();
        InLevelPlayerStats.FlushStats();
        Drillway.Run.CharController.DebugKeys = false;
        Host = new HeadlessHost();
        Engine.Scenes.Register("Empty", () => { });
        Engine.Scenes.LoadNow("Empty");
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryRecorder AppEvents { get; }

    public MemoryRecorder GameEvents { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Makes the social SDK ready now, as if its start-up had completed.</summary>
    public static void ReadySocialSdk()
    {
        AppEventsSdk.Init(() => { });
        AppEventsSdk.CompletePendingInitialization();
    }

    /// <summary>The names of the app events sent so far, in order.</summary>
    public List<string> AppEventNames() => AppEvents.Events.Select(e => (string)e["name"]!).ToList();

    /// <summary>"name param=value" for each app event sent, for compact comparisons.</summary>
    public List<string> AppEventTexts() =>
        AppEvents.Events.Select(e => ((string)e["name"]! + " " + string.Join(" ", e["params"]!.AsObject().Select(p => $"{p.Key}={p.Value}"))).TrimEnd()).ToList();

    /// <summary>Game-analytics events as "design name[=value]" or "progression status first second".</summary>
    public List<string> GameEventTexts() => GameEvents.Events.Select(e => (string)e["kind"]! == "design"
        ? "design " + e["name"] + (e["value"] is { } v ? "=" + v : "")
        : $"progression {e["status"]} {e["first"]} {e["second"]}").ToList();

    public List<string> Warnings() => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    public List<string> Infos() => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();

    private void Keep(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.Written -= Keep;
        Host.Dispose();
        // Tests without this fixture must not write into a store whose folder a test removed.
        SettingsStore.Current = new SettingsStore();
        JavaBridge.Runtime = null;
        VibrationTool.Reset();
    }
}
