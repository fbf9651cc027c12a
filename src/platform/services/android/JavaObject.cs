/*
 * Sends calls on one Java reference through an IJavaRuntime and converts values both ways.
 * Arguments are unwrapped to raw handles first; a result is then either cast to a plain value or
 * wrapped in a new JavaObject on the same runtime. A wrapped result holds its own handle, so
 * disposing its parent does not release it.
 */
namespace Drillway.Platform.Services.Android;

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
        // Clearing the handle after the release makes a second Dispose do nothing.
        if (_handle is not null)
        {
            _runtime.Release(_handle);
            _handle = null;
        }
    }

    public override string ToString() => _handle?.Description ?? "(released)";

    private static object?[] Unwrap(object?[] args)
    {
        // Works on a copy because params hands over a caller's own object array as it is. A
        // released JavaObject among the arguments throws here, before the runtime is called.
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

    /// <summary>
    /// The test needs the boxed type itself, with no numeric conversion: a boxed int 5 passes as
    /// int but throws as long. Null throws for every T.
    /// </summary>
    private static T Cast<T>(object? result, string member) =>
        result is T t ? t : throw new JavaException($"'{member}' returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
}
