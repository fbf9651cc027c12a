namespace Drillway.Autoplay;

/// <summary>Screens the autoplayer visits between runs, besides playing the levels.</summary>
[Flags]
public enum AutoplayVisits
{
    None = 0,

    /// <summary>The store, from a level's menu: every tab, buying what the money allows, then back.</summary>
    Store = 1,

    /// <summary>The key chests, from a level's menu or the win's prompt: a chest opened per key held, then back.</summary>
    Chests = 2,

    /// <summary>The endless road, from a campaign level's menu once it is open: the built-in player then plays its levels one after another.</summary>
    Endless = 4,
}
