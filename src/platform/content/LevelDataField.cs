using System.Reflection;

namespace Drillway.Platform.Content;

/// <summary>A level-data field and the name files use for it.</summary>
public sealed record LevelDataField(string Name, FieldInfo Field)
{
    public Type Type => Field.FieldType;
}
