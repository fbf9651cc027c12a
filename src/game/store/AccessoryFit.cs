using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>How an accessory's model goes on: one worn on top of the head takes the skin's hat off while it is worn.</summary>
public sealed class AccessoryFit : Component
{
    public bool TakesHeadgearOff;
}
