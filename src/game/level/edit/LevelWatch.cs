using System.Diagnostics;
using System.Globalization;
using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Level.Edit;

/// <summary>
/// Hot reload: when the running level's file changes on disk it is read again and, if it loads,
/// the level is rebuilt, with one line "reloaded levels/FILE in N ms" (from the change being seen
/// to the level built). A file with problems leaves the last good level running and shows them,
/// located as the loader gives them, on screen and on standard error, until a good save.
/// </summary>
public sealed class LevelWatch : Component
{
    private ContentWatch? _watch;
    private LevelSource? _levels;
    private SceneObject? _panel;
    private Text? _text;
    private (string Name, long Since)? _rebuilding;
    private string? _problemLevel;

    /// <summary>The problems on screen now; null while the running level's file is good.</summary>
    public IReadOnlyList<string>? Problems { get; private set; }

    /// <summary>Raised once a changed level has been rebuilt, with the milliseconds it took.</summary>
    public event Action<string, double>? Reloaded;

    /// <summary>Watches the level files of <paramref name="levels"/>, kept across level loads.</summary>
    /// <exception cref="IOException">The folder cannot be watched.</exception>
    public static LevelWatch Attach(LevelSource levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        SceneObject canvas = UiKit.Canvas("Level Watch", sortOrder: 1100);
        SceneObject.DontDestroyOnLoad(canvas);
        LevelWatch watch = canvas.AddComponent<LevelWatch>();
        watch._levels = levels;
        watch._watch = new ContentWatch(levels.Folder, "*" + LevelSource.Suffix);
        Image panel = UiKit.Panel(canvas, "Problems", Place.TopBand(420f, down: 40f, sideMargin: 30f), new Color(0.35f, 0.04f, 0.04f, 0.88f), 24f, raycast: false);
        watch._text = UiKit.Label(panel.SceneObject, "Text", Place.Fill(24f, 12f, 24f, 12f), "", 30f, UiKit.Paper, bold: false, align: TextAlignment.UpperLeft);
        watch._panel = panel.SceneObject;
        watch._panel.SetActive(false);
        Engine.Current.Scenes.SceneLoaded += watch.OnSceneLoaded;
        return watch;
    }

    protected override void OnDestroy()
    {
        Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        _watch?.Dispose();
    }

    protected override void OnFrame()
    {
        if (_watch is null || _levels is null)
        {
            return;
        }
        string running = Engine.Current.Scenes.ActiveSceneName;
        foreach ((string file, long since) in _watch.Take())
        {
            string name = file[..^LevelSource.Suffix.Length];
            try
            {
                _levels.Reload(name);
            }
            catch (ContentException e)
            {
                if (name == running)
                {
                    _problemLevel = name;
                    Show(e.Problems);
                }
                continue;
            }
            catch (UnknownSceneException)
            {
                continue;
            }
            if (name == running)
            {
                Show(null);
                _rebuilding = (name, since);
                Engine.Current.Scenes.Load(name);
            }
        }
    }

    private void Show(IReadOnlyList<string>? problems)
    {
        Problems = problems;
        _panel?.SetActive(problems is not null);
        if (problems is null)
        {
            return;
        }
        foreach (string line in problems)
        {
            Terminal.Error(line);
        }
        if (_text is not null)
        {
            _text.Value = "The level file has problems; the last good level stays:\n" + string.Join("\n", problems.Take(8));
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Problems is not null && scene.Name != _problemLevel)
        {
            // Another level is running now: the message was about the one before.
            Show(null);
        }
        if (_rebuilding is not { } rebuilt || scene.Name != rebuilt.Name)
        {
            return;
        }
        _rebuilding = null;
        double ms = Stopwatch.GetElapsedTime(rebuilt.Since).TotalMilliseconds;
        Terminal.Line(string.Create(CultureInfo.InvariantCulture, $"reloaded levels/{rebuilt.Name}{LevelSource.Suffix} in {ms:0} ms"));
        Reloaded?.Invoke(rebuilt.Name, ms);
    }
}
