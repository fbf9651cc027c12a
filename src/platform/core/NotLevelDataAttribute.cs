namespace Drillway.Platform.Core;

/// <summary>Keeps a public field out of level data (working state that files must not set).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotLevelDataAttribute : Attribute
{
}
