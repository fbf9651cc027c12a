namespace Drillway.Platform.Services.Android;

/// <summary>An opaque reference to a Java object or class, handed out by a <see cref="IJavaRuntime"/>.</summary>
public sealed class JavaHandle(long id, string description)
{
    public long Id { get; } = id;

    public string Description { get; } = description;

    public override string ToString() => Description;
}

/// <summary>An error raised on the Java side (a missing class, field or method, or an exception thrown there).</summary>
public sealed class JavaException(string message) : Exception(message)
{
}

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

/// <summary>
/// Opens Java classes by name and calls into them. <see cref="Runtime"/> is set only when the game
/// runs on Android (or a test installs a simulated device); on the desktop the bridge is absent.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's Java player class; its static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "org.drillway.engine.GamePlayer";

    public static IJavaRuntime? Runtime { get; set; }

    public static bool IsAvailable => Runtime is not null;

    /// <exception cref="InvalidOperationException">The bridge is not available.</exception>
    /// <exception cref="JavaException">No class of that name.</exception>
    public static JavaObject OpenClass(string className)
    {
        IJavaRuntime runtime = Runtime ?? throw new InvalidOperationException("The Java bridge is only available on Android.");
        return new JavaObject(runtime, runtime.FindClass(className));
    }
}

/// <summary>A Java object or class reference. Disposing releases it; using it afterwards is an error.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly IJavaRuntime _runtime;
    private JavaHandle? _handle;

    internal JavaObject(IJavaRuntime runtime, JavaHandle handle)
    {
        _runtime = runtime;
        _handle = handle;
    }

    public JavaHandle Handle => _handle ?? throw new ObjectDisposedException(nameof(JavaObject), "This Java reference was released.");

    public T GetStatic<T>(string field) => Cast<T>(_runtime.GetStaticField(Handle, field), field);

    /// <summary>A static field holding an object; null for Java's null.</summary>
    public JavaObject? GetStaticObject(string field) => Wrap(_runtime.GetStaticField(Handle, field), field);

    public T CallStatic<T>(string method, params object?[] args) => Cast<T>(_runtime.CallStatic(Handle, method, Unwrap(args)), method);

    public JavaObject? CallStaticObject(string method, params object?[] args) => Wrap(_runtime.CallStatic(Handle, method, Unwrap(args)), method);

    public void Call(string method, params object?[] args) => _runtime.Call(Handle, method, Unwrap(args));

    public T Call<T>(string method, params object?[] args) => Cast<T>(_runtime.Call(Handle, method, Unwrap(args)), method);

    public JavaObject? CallObject(string method, params object?[] args) => Wrap(_runtime.Call(Handle, method, Unwrap(args)), method);

    public void Dispose()
    {
        if (_handle is not null)
        {
            _runtime.Release(_handle);
            _handle = null;
        }
    }

    public override string ToString() => _handle?.Description ?? "(released)";

    private static object?[] Unwrap(object?[] args)
    {
        var plain = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            plain[i] = args[i] is JavaObject o ? o.Handle : args[i];
        }
        return plain;
    }

    private JavaObject? Wrap(object? result, string member) => result switch
    {
        null => null,
        JavaHandle h => new JavaObject(_runtime, h),
        _ => throw new JavaException($"'{member}' returned {result.GetType().Name}, not a Java object."),
    };

    private static T Cast<T>(object? result, string member) =>
        result is T t ? t : throw new JavaException($"'{member}' returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
}
