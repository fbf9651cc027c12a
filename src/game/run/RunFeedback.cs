using System.Numerics;

namespace Drillway.Run;

/// <summary>
/// Tells the screen what the player just did in the world, so feedback (pop-ups, icons flying to
/// their counter, bumps) can follow without the world knowing the screen. Listeners unsubscribe
/// when they go.
/// </summary>
public static class RunFeedback
{
    /// <summary>A pickup was collected at a world point; the amount it gave (money, keys, health, or the multiplier now held).</summary>
    public static event Action<PickupKind, Vector3, float>? Picked;

    public static void Pick(PickupKind kind, Vector3 where, float amount) => Picked?.Invoke(kind, where, amount);
}
