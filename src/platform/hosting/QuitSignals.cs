using System.Runtime.InteropServices;
using Drillway.Platform.Core;

namespace Drillway.Platform.Hosting;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM at a shutdown, SIGINT from Ctrl+C, SIGHUP when
/// the terminal closes or the user logs out) into a clean quit: the main loop stops after its frame and
/// the launcher saves and exits as it would when the window closes. The signals stay caught until the
/// process ends, so a second one during that save cannot cut it short.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Caught = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Lock _gate = new();
    private int _received;
    private bool _disposed;

    private QuitSignals()
    {
    }

    /// <summary>The first signal that asked to end, or null.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is int signal and not 0 ? (PosixSignal)signal : null;

    /// <summary>Starts catching the signals; where the system has none of them, nothing is caught.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (PosixSignal signal in Caught)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal (or no signals at all); there is nothing to catch.
            }
        }
        return signals;
    }

    // Runs on a thread of the runtime's: it only records the signal and asks the loop to stop.
    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        // A signal handled while the listener is let go must not ask a later run to stop.
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            Interlocked.CompareExchange(ref _received, (int)context.Signal, 0);
            Application.Stop();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
        lock (_gate)
        {
            _disposed = true;
            Application.ClearStop();
        }
    }
}
