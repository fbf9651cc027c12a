/*
 * Counts frames and elapsed time, and at the end of each window posts the average rate through
 * AnaliticEvent, which holds events back until the SDK is ready. OnCreate claims the shared
 * instance and starts the delayed SDK start-up; a component that finds a live instance does
 * neither, and its OnFrame returns early.
 */
using System.Collections;
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;

namespace Drillway.Services;

/// <summary>
/// Starts the social SDK shortly after launch and reports the frame rate of each 5-second window as
/// an app event named after the bucket and the active scene. Only the first live one takes part.
/// </summary>
public sealed class Analitic : Component
{
    private static WorldRef<Analitic> instance;

    private int frameCount;
    private float fpsTimer;
    private readonly float fpsTimeout;

    public Analitic()
    {
        fpsTimeout = 5f;
    }

    public static Analitic? Instance => instance.Get();

    protected override void OnCreate()
    {
        if (instance.Get() is not null)
        {
            return;
        }
        instance.Set(this);
        StartSequence(FBInitAsync());
    }

    protected override void OnFrame()
    {
        if (instance.Get() != this)
        {
            return;
        }
        frameCount++;
        fpsTimer += Time.DeltaTime;
        if (fpsTimer < fpsTimeout)
        {
            return;
        }
        // Divides by the time actually elapsed, which can overshoot the timeout. For example, 150
        // frames in 5 seconds give 30, which fails the strict "< 30" test and lands in 30-40.
        float fps = frameCount / fpsTimer;
        string format = fps switch
        {
            < 10f => "{0}_{1}_0-10",
            < 20f => "{0}_{1}_10-20",
            < 30f => "{0}_{1}_20-30",
            < 40f => "{0}_{1}_30-40",
            < 50f => "{0}_{1}_40-50",
            _ => "{0}_{1}_50-100",
        };
        AnaliticEvent.PostAnalyticsEventFB(string.Format(CultureInfo.InvariantCulture, format, AnaliticEvent.fpsPrefix, Engine.Current.Scenes.ActiveSceneName));
        // Both counters restart together, so each average covers only its own window.
        frameCount = 0;
        fpsTimer = 0f;
    }

    private IEnumerator FBInitAsync()
    {
        yield return Wait.Seconds(0.1f);
        // An SDK that is already up only needs activating; otherwise activation waits for
        // FBInitCallBack.
        if (AppEventsSdk.IsInitialized)
        {
            AppEventsSdk.ActivateApp();
        }
        else
        {
            AppEventsSdk.Init(FBInitCallBack, FBHideCallBack);
        }
    }

    private static void FBInitCallBack()
    {
        // The callback checks the state itself and activates the app only if initialization
        // succeeded.
        if (AppEventsSdk.IsInitialized)
        {
            Log.Info("!!! FB Init Success !!!");
            AppEventsSdk.ActivateApp();
        }
        else
        {
            Log.Info("!!! FB Init Fail !!!");
        }
    }

    private static void FBHideCallBack(bool isGameShown)
    {
        _ = isGameShown;
    }
}
