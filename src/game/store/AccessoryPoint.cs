using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>Where a skin wears its accessory, and the local scale the accessory takes there.</summary>
public sealed class AccessoryPoint : Component
{
    public Vector3 ScaleModifier = Vector3.One;
}
