using System.Runtime.InteropServices;

namespace Drillway.Platform.Hosting;

/// <summary>
/// Whether a window can open. raylib crashes the process without a usable X display, so the desktop
/// host asks the X library itself first.
/// </summary>
public static partial class NativeDisplay
{
    /// <summary>Null when a window can open; otherwise one line saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: DISPLAY is not set (run under an X server, e.g. xvfb-run, or use --headless)";
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return $"no display: cannot open X display '{name}' (run under an X server, e.g. xvfb-run, or use --headless)";
            }
            // Without OpenGL on the server, raylib crashes inside its window set-up instead of failing.
            bool gl = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(display);
            return gl ? null : $"no OpenGL: the X display '{name}' has no GLX extension, so no window can draw (use --headless)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X client library libX11.so.6 is not installed (use --headless)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
