using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>Marks an effect object that authors remove by hand; does nothing while playing.</summary>
public sealed class PEDestoryTimed : Component
{
}
