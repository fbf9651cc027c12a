using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Content.Other;

/// <summary>Shares its short name with another component, so files must use the full name.</summary>
public sealed class Twin : Component
{
}
