namespace Drillway.Platform.Services.Android;

/// <summary>
/// The Java virtual machine behind the bridge: an Android device, or a simulated one in tests.
/// Arguments and results are boxed values (int, long, bool, string, long[] and int[] arrays) or
/// <see cref="JavaHandle"/>s for Java objects; null is Java's null.
/// </summary>
public interface IJavaRuntime
{
    /// <exception cref="JavaException">No class of that name.</exception>
    JavaHandle FindClass(string className);

    object? GetStaticField(JavaHandle javaClass, string field);

    object? CallStatic(JavaHandle javaClass, string method, object?[] args);

    object? Call(JavaHandle javaObject, string method, object?[] args);

    /// <summary>Gives the reference back; the handle must not be used afterwards.</summary>
    void Release(JavaHandle handle);
}
