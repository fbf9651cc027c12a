/*
 * Follows analytics events from a post to the recorder that receives them, for both the app-event
 * SDK and the game analytics layer. An Analitic component starts the social SDK, activates the app
 * and reports the frame rate over five-second windows, while AnaliticEvent posts events and caches
 * them in fbInitCache until the SDK is ready. Cached app events then wait for the next post or a
 * clean exit, whereas Initialize itself releases the held game analytics events. The SDK state,
 * the cache and Analitic.Instance are static.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;
using Drillway.Progress;
using Drillway.Services;

namespace Drillway.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Early_events_wait_with_a_warning_each_and_go_out_in_order_ahead_of_the_first_post_after_ready()
    {
        var analytics = new SceneObject("Analytics").AddComponent<Analitic>();
        AnaliticEvent.PostAnalyticsEventFB("a", new Dictionary<string, object> { ["n"] = 1 });
        AnaliticEvent.PostAnalyticsEventFB("b");
        Assert.Equal([AnaliticEvent.EarlyEventWarning, AnaliticEvent.EarlyEventWarning], _game.Warnings());

        _game.Host.RunUntil(() => AppEventsSdk.IsInitialized, 60);
        Assert.Contains("!!! FB Init Success !!!", _game.Infos());
        Assert.Equal(1, AppEventsSdk.ActivationCount);
        Assert.Empty(_game.AppEvents.Events);   // becoming ready sends nothing by itself

        AnaliticEvent.PostAnalyticsEventFB("c");
        Assert.Equal(["a n=1", "b", "c"], _game.AppEventTexts());
        Assert.Empty(AnaliticEvent.fbInitCache!);
        Assert.Same(analytics, Analitic.Instance);
    }

    /// <summary>
    /// Five frames stop short of the 0.1 s delay; the start must then come within ten more, and
    /// completion takes one further step.
    /// </summary>
    [Fact]
    public void The_social_sdk_is_started_a_tenth_of_a_second_after_creation_and_finishes_a_frame_later()
    {
        new SceneObject("Analytics").AddComponent<Analitic>();
        _game.Step(5);   // 0.083 s
        Assert.False(AppEventsSdk.IsInitializing || AppEventsSdk.IsInitialized);
        _game.Host.RunUntil(() => AppEventsSdk.IsInitializing, 10);
        Assert.False(AppEventsSdk.IsInitialized);
        _game.Step();
        Assert.True(AppEventsSdk.IsInitialized);
    }

    [Fact]
    public void When_the_sdk_never_gets_ready_every_post_warns_and_the_cache_grows()
    {
        // Set before the Analitic exists, because it starts the SDK a tenth of a second later;
        // running 0.5 s covers both the start and the failure.
        AppEventsSdk.FailInitialization = true;
        new SceneObject("Analytics").AddComponent<Analitic>();
        _game.Host.RunSeconds(0.5f);
        Assert.Contains("!!! FB Init Fail !!!", _game.Infos());
        for (int i = 0; i < 3; i++)
        {
            AnaliticEvent.PostAnalyticsEventFB("e" + i);
        }
        Assert.Equal(3, _game.Warnings().Count(w => w == AnaliticEvent.EarlyEventWarning));
        Assert.Equal(3, AnaliticEvent.fbInitCache!.Count);
        Assert.Empty(_game.AppEvents.Events);
        Assert.Equal(0, AppEventsSdk.ActivationCount);
    }

    /// <summary>
    /// No Analitic is made and no frame runs here, so the exit call alone has to get the event out.
    /// The later warning counts 1 event, not 2, because the first exit call left the cache empty.
    /// </summary>
    [Fact]
    public void A_clean_exit_sends_what_is_still_cached()
    {
        AnaliticEvent.PostAnalyticsEventFB("early");
        AnaliticEvent.SendCachedEventsAtExit();
        Assert.Equal(["early"], _game.AppEventNames());

        AppEventsSdk.Reset(_game.AppEvents);
        AppEventsSdk.FailInitialization = true;
        AnaliticEvent.PostAnalyticsEventFB("lost");
        AnaliticEvent.SendCachedEventsAtExit();
        Assert.Contains(_game.Warnings(), w => w.Contains("1 app events were not sent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_Analitic_takes_no_part_while_the_first_lives()
    {
        var first = new SceneObject("First").AddComponent<Analitic>();
        GameFixture.ReadySocialSdk();
        // Raised so that long frames count in full. 80 frames of 0.0625 s make one 5 s window at
        // 16 frames a second, hence the 10-20 bucket.
        _game.Engine.Clock.MaximumDeltaTime = 1f;
        new SceneObject("Second").AddComponent<Analitic>();
        _game.Host.FrameTime = 0.0625f;
        _game.Step(80);
        Assert.Same(first, Analitic.Instance);
        Assert.Equal(["fps_Empty_10-20"], _game.AppEventNames());   // one report, not two
        Assert.Equal(1, AppEventsSdk.ActivationCount);
    }

    [Fact]
    public void An_Analitic_made_after_the_first_was_destroyed_takes_over_and_activates_the_app_again()
    {
        var first = new SceneObject("First").AddComponent<Analitic>();
        _game.Host.RunUntil(() => AppEventsSdk.IsInitialized, 60);
        SceneObject.Destroy(first.SceneObject);
        _game.Step();
        Assert.Null(Analitic.Instance);

        var second = new SceneObject("Second").AddComponent<Analitic>();
        // Outlasts the 0.1 s start delay. The SDK is already initialised, yet the new Analitic
        // activates the app again, so one activation from each makes 2.
        _game.Host.RunSeconds(0.2f);
        Assert.Same(second, Analitic.Instance);
        Assert.Equal(2, AppEventsSdk.ActivationCount);
    }

    // Frame times that add up exactly in binary, so the rate of a window is exact.
    [Theory]
    [InlineData(0.125f, 40, 0f, 0, "fps_Empty_0-10")]
    [InlineData(0.0625f, 20, 0.125f, 30, "fps_Empty_10-20")]   // exactly 10
    [InlineData(0.03125f, 160, 0f, 0, "fps_Empty_30-40")]
    [InlineData(0.015625f, 180, 0.03125f, 70, "fps_Empty_50-100")]   // exactly 50
    public void A_window_ends_on_the_frame_reaching_five_seconds_and_reports_its_bucket(float firstTime, int firstFrames, float thenTime, int thenFrames, string expected)
    {
        GameFixture.ReadySocialSdk();
        _game.Engine.Clock.MaximumDeltaTime = 1f;
        new SceneObject("Analytics").AddComponent<Analitic>();
        // 20 frames of 0.0625 s and 30 of 0.125 s give 1.25 + 3.75 = 5 s; 50 frames in 5 s is a
        // rate of exactly 10, which belongs to the upper bucket, 10-20. Likewise 180 and 70 frames
        // give 2.8125 + 2.1875 = 5 s and a rate of 50, reported as 50-100.
        List<float> frames = [.. Enumerable.Repeat(firstTime, firstFrames), .. Enumerable.Repeat(thenTime, thenFrames)];
        // Without its last frame the window is still under 5 s and must report nothing.
        foreach (float dt in frames.SkipLast(1))
        {
            _game.Engine.Frame(dt);
        }
        Assert.Empty(_game.AppEvents.Events);
        _game.Engine.Frame(frames[^1]);
        Assert.Equal([expected], _game.AppEventNames());
    }

    [Fact]
    public void The_game_analytics_layer_writes_design_and_progression_lines_and_holds_events_until_initialised()
    {
        GameAnalyticsSdk.NewDesignEvent("mSession", 3f);
        GameAnalyticsSdk.NewDesignEvent("purchaseItem_Skin");
        Assert.Empty(_game.GameEvents.Events);
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail, "Day_1_0", "Lelev_2");
        Assert.Equal(["design mSession=3", "design purchaseItem_Skin", "progression 3 Day_1_0 Lelev_2"], _game.GameEventTexts());
        // An event posted without a number leaves the key out instead of writing a zero.
        Assert.False(_game.GameEvents.Events[1].ContainsKey("value"));
        Assert.EndsWith("Z", (string)_game.GameEvents.Events[0]["at"]!, StringComparison.Ordinal);
    }

    [Fact]
    public void The_app_event_file_holds_one_json_object_a_line()
    {
        string folder = Path.Combine(Path.GetTempPath(), "drillway-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = JsonLinesRecorder.InDataDirectory(folder, AppEventsSdk.FileName);
            // The file recorder goes in and the SDK is made ready before the first post, so both
            // events are written directly and not cached.
            AppEventsSdk.Reset(file);
            GameFixture.ReadySocialSdk();
            AnaliticEvent.PostAnalyticsEventFB("purchaseItem", new Dictionary<string, object> { ["itemType"] = StoredItemType.Drill });
            AnaliticEvent.PostAnalyticsEventFB("mStart", new Dictionary<string, object> { ["sceneName"] = "Level \"1\"_0" });
            string[] lines = File.ReadAllLines(Path.Combine(folder, "analytics", "app-events.jsonl"));
            Assert.Equal(2, lines.Length);
            // The enum is written by name, and the quotes in the second event's scene name must
            // stay escaped, or its line would not be valid JSON.
            Assert.Matches("""^\{"at":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","name":"purchaseItem","params":\{"itemType":"Drill"\}\}$""", lines[0]);
            Assert.EndsWith("""{"sceneName":"Level \"1\"_0"}}""", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
