namespace Drillway.Platform.Services.Android;

/// <summary>An error raised on the Java side (a missing class, field or method, or an exception thrown there).</summary>
public sealed class JavaException(string message) : Exception(message)
{
}
