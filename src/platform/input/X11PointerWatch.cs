using System.Runtime.InteropServices;

namespace Drillway.Platform.Input;

/// <summary>
/// Counts presses and releases of the primary button by asking the X server every couple of
/// milliseconds, on a connection and a thread of its own. The window's own events reach the game once
/// a poll, and a press and release that fall between two polls cancel out there; these counts still
/// show such a tap. Only where an X display is at hand; elsewhere <see cref="TryStart"/> gives null.
/// </summary>
internal sealed partial class X11PointerWatch : IDisposable
{
    private const uint Button1Mask = 1u << 8;

    private readonly IntPtr _display;
    private readonly IntPtr _root;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _presses;
    private long _releases;

    private X11PointerWatch(IntPtr display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _thread = new Thread(Watch) { IsBackground = true, Name = "Pointer watch" };
        _thread.Start();
    }

    public long Presses => Interlocked.Read(ref _presses);

    public long Releases => Interlocked.Read(ref _releases);

    public static X11PointerWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new X11PointerWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private void Watch()
    {
        bool held = false;
        while (!_stop)
        {
            if (XQueryPointer(_display, _root, out _, out _, out _, out _, out _, out _, out uint mask) != 0)
            {
                bool now = (mask & Button1Mask) != 0;
                if (now != held)
                {
                    Interlocked.Increment(ref now ? ref _presses : ref _releases);
                    held = now;
                }
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _ = XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
