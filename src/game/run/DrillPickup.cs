using Drillway.Platform.Core;

namespace Drillway.Run;

/// <summary>A drill refill on the track. The run controller applies it when the character touches it.</summary>
public sealed class DrillPickup : Component
{
    public float HealthBonus;
}
