/*
 * Takes the settings folder away from a running game, then gives it back, and checks what the
 * player hears and what reaches the disk. The store writes to a temporary folder of its own, so
 * the failure is a real one. The stages depend on their order: a failed save shows the toast, the
 * toast times out, a second failure stays silent, and a save into the restored folder carries both
 * earlier changes.
 */
using Drillway.Platform.Storage;
using Drillway.Progress;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

/// <summary>The player hears once that progress cannot be saved, and play goes on.</summary>
public sealed class SaveProblemToastTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drillway-toast-").FullName;
    private readonly GameFixture _game;

    public SaveProblemToastTests() => _game = new GameFixture(new SettingsStore(_folder));

    public void Dispose()
    {
        _game.Dispose();
        // Directory.Delete throws on a missing folder, and a test that stops halfway leaves it
        // missing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Failing_saves_are_told_once_and_everything_is_written_when_saving_works_again()
    {
        PlayerProgress progress = PlayerProgress.Instance!;
        SaveProblemToast toast = SaveProblemToast.Attach();
        _game.Step();
        Assert.False(toast.Showing);

        // The folder goes away under the game (a removed drive behaves the same).
        Directory.Delete(_folder, recursive: true);
        progress.PlayerStats.money = 70;
        progress.SaveProgress();
        _game.Step();
        Assert.True(toast.Showing);
        _game.Host.RunSeconds(SaveProblemToast.ShowSeconds + 0.1f);
        Assert.False(toast.Showing);
        progress.PlayerStats.CurrentKeys = 2;
        progress.SaveProgress();
        _game.Step();
        Assert.False(toast.Showing);
        Assert.Contains(_game.Warnings(), w => w.Contains("cannot be written", StringComparison.Ordinal));

        Directory.CreateDirectory(_folder);
        progress.SaveProgress();
        // A second store on the same folder reads what is on disk, not what the running game holds
        // in memory. Both values were set while the folder was gone.
        PlayerStats saved = RecordJson.Deserialize<PlayerStats>(new SettingsStore(_folder).GetString("PlayerStats"));
        Assert.Equal((70, 2), (saved.money, saved.CurrentKeys));
        Assert.False(SettingsStore.Current.SaveFailing);
    }
}
