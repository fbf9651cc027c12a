/*
 * Runs a real level file in a temporary folder and rewrites it while the game is stepping. The
 * constructor writes the file, adds the folder as a scene source, loads the level and attaches the
 * watch, in that order, since the load needs the file and the source. Tests then change the file
 * or the start place, step frames, and read the result from the coins in the scene, the Reloaded
 * event, the Problems list and the text on screen.
 */
using System.Diagnostics;
using Drillway.Level.Build;
using Drillway.Level.Edit;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Tests.Level;

/// <summary>Hot reload: a level file changed on disk rebuilds the running level; a broken one keeps the last good level and shows where the problem is.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private const string Level = """
        // Watched.
        {
          "scheme": 0,
          "speed": [5, 9, 1.5],
          "track": 200,
          "items": [
            { "at": 40, "coins": 1.5, "count": 3 },
          ],
        }
        """;

    private readonly GameFixture _game = new();
    /// <summary>
    /// The random part of the name keeps test runs from sharing a folder, as each test writes and
    /// deletes its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "drillway-watch-" + Guid.NewGuid().ToString("N"));
    private readonly LevelSource _levels;
    private readonly LevelWatch _watch;

    public LevelWatchTests()
    {
        GameContent.Install(_game.Engine);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, Level);
        _levels = new LevelSource(_folder, GameContent.Library!);
        _game.Engine.Scenes.AddSource(_levels);
        _game.Engine.Scenes.LoadNow("Watched");
        _watch = LevelWatch.Attach(_levels);
        _game.Step();
    }

    private string FilePath => Path.Combine(_folder, "Watched.level.json");

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The file's one item has a count of 3, so it stands as three pickups; the number tells which
    /// version of the file is built.
    /// </summary>
    private static int Coins() => SceneObject.FindObjectsOfType<Drillway.Level.MoneyPickup>().Count;

    /// <summary>Frames until <paramref name="done"/>; the file system's report comes on its own time, so this waits (generously) rather than times.</summary>
    private bool StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _game.Step();
            Thread.Sleep(5);
        }
        // Asked once more after the loop, so a condition met by the last frame before the ten
        // seconds ran out still counts.
        return done();
    }

    [Fact]
    public void A_changed_file_rebuilds_the_running_level_and_a_broken_one_keeps_the_last_good_level()
    {
        Assert.Equal(3, Coins());
        string? reloaded = null;
        _watch.Reloaded += (name, _) => reloaded = name;
        File.WriteAllText(FilePath, Level.Replace("\"count\": 3", "\"count\": 5", StringComparison.Ordinal));
        Assert.True(StepUntil(() => reloaded is not null));
        Assert.Equal("Watched", reloaded);
        Assert.Equal(5, Coins());

        // Cleared so that the null check further down can only be upset by a reload after the
        // broken write.
        reloaded = null;
        File.WriteAllText(FilePath, Level.Replace("\"scheme\": 0", "\"scheme\": 4", StringComparison.Ordinal));
        Assert.True(StepUntil(() => _watch.Problems is not null));
        Assert.Equal("levels/Watched.level.json: $.scheme (line 3): expected a scheme of 0, 1 or 2, found 4", Assert.Single(_watch.Problems!));
        Text shown = _watch.SceneObject.GetComponentsInChildren<Text>().Single();
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.Contains("$.scheme (line 3)", shown.Value, StringComparison.Ordinal);
        // A few more frames give a late rebuild the chance to show itself; the event stays silent
        // and the five coins of the last good version remain.
        _game.Step(3);
        Assert.Null(reloaded);
        Assert.Equal(5, Coins());

        // Mended, it is built again and the message goes.
        File.WriteAllText(FilePath, Level);
        Assert.True(StepUntil(() => reloaded is not null));
        Assert.Null(_watch.Problems);
        Assert.False(shown.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, Coins());
    }

    [Fact]
    public void A_level_started_along_its_track_puts_the_builder_there_with_a_full_drill()
    {
        // The start place is paired with a level name and has to be set before the load that is to
        // use it.
        _levels.StartAt = ("Watched", 120f);
        _game.Engine.Scenes.LoadNow("Watched");
        _game.Step(2);
        Drillway.Run.CharController builder = SceneObject.FindObjectOfType<Drillway.Run.CharController>()!;
        Assert.Equal(120f, builder.Transform.Position.Z, 1);
        Drillway.Run.DrillController drill = builder.MyDrill!;
        Assert.Equal(drill.maxHealth, drill.Health);
    }
}
