using System.Diagnostics;
using System.Runtime.InteropServices;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Storage;

namespace Drillway.Platform.Tests.Storage;

/// <summary>Signals to end that come while the store is being written: the write finishes, the game is asked to stop.</summary>
public sealed class SignalDuringSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drillway-signal-save-").FullName;

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("TERM", PosixSignal.SIGTERM)]
    [InlineData("INT", PosixSignal.SIGINT)]
    [InlineData("HUP", PosixSignal.SIGHUP)]
    public void Signals_in_the_middle_of_a_write_neither_end_the_process_nor_cut_the_write_short(string name, PosixSignal signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var store = new SettingsStore(_dir);
        using (QuitSignals signals = QuitSignals.Listen())
        {
            AtomicFile.BeforeReplace = _ =>
            {
                // Two signals between the flushed temporary file and the rename: the worst moment.
                Kill(name);
                Kill(name);
                var waited = Stopwatch.StartNew();
                while (signals.Received is null && waited.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(1);
                }
                // The second is handled too before the listener goes, or it would end the test process.
                Thread.Sleep(300);
            };
            store.SetString("PlayerStats", "{\"money\":350}");
            AtomicFile.BeforeReplace = null;

            Assert.Equal(signal, signals.Received);
            Assert.True(Application.QuitRequested);
            Assert.False(File.Exists(Path.Combine(_dir, SettingsStore.FileName + ".tmp")));
            Assert.Equal("{\"money\":350}", new SettingsStore(_dir).GetString("PlayerStats"));
        }
        Assert.False(Application.QuitRequested);
    }

    private static void Kill(string signal)
    {
        using Process kill = Process.Start("kill", ["-s", signal, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
