namespace Drillway.Platform.Core;

/// <summary>
/// Marks a private field of a component or record as level data: scene and template files may set
/// it, and copying an object copies it. Public fields are level data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataAttribute : Attribute
{
}
