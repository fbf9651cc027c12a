namespace Drillway.Run;

/// <summary>What a pickup gave, for the screen's pop-ups and counters.</summary>
public enum PickupKind
{
    Money,
    Key,
    Refill,
    Gate,
}
