using System.Reflection;

namespace Drillway.Platform.Core;

/// <summary>The application's version text and platform.</summary>
public static class Application
{
    private static string? _version;

    /// <summary>The game's version text, from the entry assembly's version (tests may set it).</summary>
    public static string Version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Whether the window has the keyboard focus and is not minimised (always true headless); the host keeps it current.</summary>
    public static bool HasFocus { get; set; } = true;

    /// <summary>Whether the window fills the screen; the desktop host switches the window to match and reports back.</summary>
    public static bool FullScreen { get; set; }

    // Set from a signal's thread; read by the main loop.
    private static volatile bool _quit;
    private static volatile bool _stopped;

    /// <summary>Set by <see cref="Quit"/> or <see cref="Stop"/>; the host ends its loop after the frame.</summary>
    public static bool QuitRequested => _quit || _stopped;

    /// <summary>Ends the game after the current frame (the host closes the window and exits cleanly).</summary>
    public static void Quit() => _quit = true;

    /// <summary>
    /// Ends the game after the current frame because the system asked (a signal): unlike a quit, this
    /// also holds for an engine made afterwards, so a request that comes during start-up is not lost.
    /// Safe to call from any thread.
    /// </summary>
    public static void Stop() => _stopped = true;

    /// <summary>Forgets a <see cref="Stop"/> (the listener that asked is gone).</summary>
    public static void ClearStop() => _stopped = false;

    /// <summary>Back to a fresh start: a new host in the same process (tests) must not inherit a quit.</summary>
    public static void ResetWindowState()
    {
        _quit = false;
        HasFocus = true;
        FullScreen = false;
    }

    private static string ReadVersion()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        string? info = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // Drop the source revision the SDK appends ("1.0.0+abc123").
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? info[..plus] : info;
        }
        return entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
