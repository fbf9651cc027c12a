using Drillway.Platform.Core;
using Drillway.Platform.Services.Analytics;

namespace Drillway.Services;

/// <summary>
/// Every app event goes through here. Events posted before the social SDK is ready are held in
/// memory and sent, oldest first, ahead of the first event posted once it is ready.
/// </summary>
public static class AnaliticEvent
{
    public const string mSession = "mSession";
    public const string mStart = "mStart";
    public const string mWin = "mWin";
    public const string mLoose = "mLoose";
    public const string fpsPrefix = "fps";
    public const string purchaseItem = "purchaseItem";

    public const string EarlyEventWarning = "!!! Попытка запостить ивент аналитики до инициализации FB SDK !!!";

    /// <summary>Events waiting for the social SDK, in posting order.</summary>
#pragma warning disable CA2211 // Shared by the whole process on purpose.
    public static List<FBCacheEvent>? fbInitCache;
#pragma warning restore CA2211

    public static void PostAnalyticsEventFB(string eventName, Dictionary<string, object>? eventParams = null)
    {
        fbInitCache ??= [];
        if (!AppEventsSdk.IsInitialized)
        {
            Log.Warning(EarlyEventWarning);
            fbInitCache.Add(new FBCacheEvent(eventName, eventParams));
            return;
        }
        SendCachedEvents();
        AppEventsSdk.LogAppEvent(eventName, null, eventParams);
    }

    /// <summary>
    /// At a clean exit: sends the events still waiting, finishing the SDK's start-up first if needed,
    /// so that a short session loses nothing. Says so when they still cannot be sent.
    /// </summary>
    public static void SendCachedEventsAtExit()
    {
        if (fbInitCache is not { Count: > 0 })
        {
            return;
        }
        if (!AppEventsSdk.IsInitialized)
        {
            if (!AppEventsSdk.IsInitializing)
            {
                AppEventsSdk.Init(AppEventsSdk.ActivateApp);
            }
            AppEventsSdk.CompletePendingInitialization();
        }
        if (!AppEventsSdk.IsInitialized)
        {
            Log.Warning($"{fbInitCache.Count} app events were not sent: the app-event SDK did not become ready.");
            return;
        }
        SendCachedEvents();
    }

    private static void SendCachedEvents()
    {
        if (fbInitCache is null)
        {
            return;
        }
        foreach (FBCacheEvent e in fbInitCache)
        {
            AppEventsSdk.LogAppEvent(e.eventName, null, e.eventParams);
        }
        fbInitCache.Clear();
    }
}
