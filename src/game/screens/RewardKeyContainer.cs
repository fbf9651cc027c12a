using Drillway.Platform.Core;

namespace Drillway.Screens;

/// <summary>Marks the key row of the chest screen.</summary>
public sealed class RewardKeyContainer : Component
{
}
