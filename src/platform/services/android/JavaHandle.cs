namespace Drillway.Platform.Services.Android;

/// <summary>An opaque reference to a Java object or class, handed out by a <see cref="IJavaRuntime"/>.</summary>
public sealed class JavaHandle(long id, string description)
{
    public long Id { get; } = id;

    public string Description { get; } = description;

    public override string ToString() => Description;
}
