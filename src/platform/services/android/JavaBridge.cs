namespace Drillway.Platform.Services.Android;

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
