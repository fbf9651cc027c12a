namespace Drillway.Services;

/// <summary>An app event posted before the social SDK was ready, waiting to be sent.</summary>
public sealed class FBCacheEvent(string eventName, Dictionary<string, object>? eventParams = null)
{
    public string eventName = eventName;

    public Dictionary<string, object>? eventParams = eventParams;
}
