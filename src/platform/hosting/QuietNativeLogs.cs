using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drillway.Platform.Hosting;

/// <summary>
/// Keeps the native libraries quiet while a step that is allowed to fail runs. Without a sound card,
/// opening the audio device makes ALSA print every failed probe on standard error and raylib add a
/// warning of its own; the engine's log says what happened in one line instead.
/// </summary>
internal static unsafe partial class QuietNativeLogs
{
    /// <summary>The level raylib logs at while the desktop host runs.</summary>
    public const TraceLogLevel RaylibLevel = TraceLogLevel.Warning;

    /// <summary>Runs <paramref name="step"/> with raylib's log and ALSA's error messages off, then puts both back.</summary>
    public static T Run<T>(Func<T> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        bool alsaQuiet = SetAlsaHandler(&Discard);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            return step();
        }
        finally
        {
            Raylib.SetTraceLogLevel(RaylibLevel);
            if (alsaQuiet)
            {
                // Null puts back ALSA's own handler, so later errors (a card unplugged) still show.
                SetAlsaHandler(null);
            }
        }
    }

    /// <returns>Whether the handler was set; false where ALSA is not installed.</returns>
    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Discard(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
