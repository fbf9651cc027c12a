/*
 * Opens the shipped game's screens by name and collects layout faults at a set of window sizes.
 * Open drives the game to a screen, mostly through taps, and Audit then resizes the window under
 * that open screen, lays it out again and gathers what LayoutAudit reports. Two tests add a check
 * of their own to each size: whether controls hide the hero, whose rectangle HeroOnScreen projects
 * through the level's camera. Faults are gathered into a list and asserted once, so one failure
 * names them together. The made-level prover sits behind a gate that the tests open when a screen
 * needs a finished level.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Screens;

namespace Drillway.Tests.Screens;

/// <summary>
/// Every screen of the shipped game, reached through its controls, laid out at the window shapes
/// players use: no text wider than its box or wrapping out of it, no two controls on top of each
/// other, nothing outside the window.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    /// <summary>
    /// Two upright shapes, a square one and two wide ones. A fault that shows at a single size is
    /// still caught, because Audit goes through the whole list.
    /// </summary>
    private static readonly (int Width, int Height)[] Windows = [(360, 640), (506, 901), (900, 900), (1280, 720), (1920, 1080)];

    private readonly GameFixture _game = new();
    /// <summary>
    /// The random part of the name gives each test its own folder for made levels, so one test's
    /// levels are not found by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "drillway-layout-" + Guid.NewGuid().ToString("N"));
    private readonly Tests.Level.MadeLevelSupplyTests.ScriptedProver _prover = new();

    public ScreenLayoutTests()
    {
        GameContent.Install(_game.Engine);
        // Made levels on the menu too; their proofs wait until a screen asks for one.
        _prover.Open.Reset();
        // Comes after GameContent.Install, which provides the library passed here, and before the
        // first scene loads, so that the menu is built with made levels in place.
        MadeLevelPlay.Install(_game.Engine, _data, GameContent.Library!, _prover);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(3);
    }

    public void Dispose()
    {
        // The gate opens first, so that a proof still waiting at it can end before the shutdown.
        // The folder goes last, once the supply and the game have been closed.
        _prover.Open.Set();
        MadeLevelPlay.Shutdown();
        _game.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Each name is a case in Open; a name without one makes Open throw.
    /// </summary>
    public static TheoryData<string> Screens => new(
        "menu", "menu settings", "quit prompt", "store skins", "store drills", "store extras",
        "key chests", "no keys", "run", "pause", "pause settings", "win", "gift", "campaign done", "defeat",
        "made level wait", "daily level", "daily level win");

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_fits_every_window_shape(string screen)
    {
        Open(screen);
        List<string> faults = Audit();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_menu_of_every_level_fits_every_window_shape()
    {
        // Gathered over the whole campaign, so that one run lists each level with a fault and not
        // just the first.
        var faults = new List<string>();
        SceneLoader loader = SceneLoader.Instance!;
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        for (int d = 0; d < loader.Days.Count; d++)
        {
            for (int l = 0; l < loader.Days[d].Levels.Count; l++)
            {
                (stats.currentDay, stats.currentLevel) = (d, l);
                string level = loader.Days[d].Levels[l].LevelName;
                loader.LoadScene(level);
                // Gives the newly loaded level's menu time to come in before it is measured.
                _game.Host.RunSeconds(0.6f);
                faults.AddRange(Audit(HeroInTheWay).Select(f => level + " " + f));
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("win")]
    [InlineData("gift")]
    [InlineData("campaign done")]
    public void The_win_window_leaves_the_cheering_hero_in_view(string screen)
    {
        Open(screen);
        // And the narrowest window that puts the cards beside the hero.
        List<string> faults = Audit(WinWindowOverHero, [.. Windows, (1260, 900)]);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The menu's hint and START against the hero as the camera shows it.</summary>
    private static IEnumerable<string> HeroInTheWay()
    {
        UIRect hero = HeroOnScreen();
        foreach (string name in new[] { "Hint", ScreenNames.StartButton })
        {
            UIRect box = SceneObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // The comparisons are strict, so boxes that merely touch do not count: a box ending at
            // x 200 beside a hero starting at 200 is clear.
            if (box.X < hero.XMax && box.XMax > hero.X && box.Y < hero.YMax && box.YMax > hero.Y)
            {
                yield return $"{name} covers the hero";
            }
        }
    }

    /// <summary>What of the win window (its confetti aside) hides the hero as the camera shows him.</summary>
    private IEnumerable<string> WinWindowOverHero()
    {
        SceneObject window = SceneObject.Find(ScreenNames.VictoryScreen)!;
        // Covering would be asked about a window nobody sees if it were hidden, so that case fails
        // here with its own message.
        Assert.True(window.ActiveSelf, "The win window is not shown.");
        UIRect hero = HeroOnScreen();
        return LayoutAudit.Covering(_game.Host.UI, window, hero, window.Transform.Find("Confetti")?.SceneObject)
            .Select(name => $"{name} covers the hero (x {hero.X:0} to {hero.XMax:0}, y {hero.Y:0} to {hero.YMax:0})");
    }

    /// <summary>The screen rectangle round the hero's drawn parts, as the level's camera shows them.</summary>
    private static UIRect HeroOnScreen()
    {
        Camera camera = Camera.Main!;
        SceneObject hero = SceneObject.FindObjectOfType<CharController>()!.SceneObject;
        // The bounds start inside out, so the first projected corner sets the four of them.
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (MeshRenderer r in hero.GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden and fully transparent parts would widen the rectangle beyond what the player
            // sees.
            if (!r.IsActiveAndEnabled || r.Opacity <= 0f)
            {
                continue;
            }
            (Vector3 min, Vector3 max) = r.WorldBounds;
            // The three low bits of the counter pick the smaller or larger bound on X, Y and Z.
            // Corner 5 is binary 101: larger X, smaller Y, larger Z. The eight corners are all
            // projected, since any of them can lie outermost once seen through the camera.
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 p = new((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                Vector3 screen = camera.WorldToScreenPoint(p);
                (left, right) = (MathF.Min(left, screen.X), MathF.Max(right, screen.X));
                (bottom, top) = (MathF.Min(bottom, screen.Y), MathF.Max(top, screen.Y));
            }
        }
        return new UIRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// The extra check runs again at each size, after the layout, because the controls and the
    /// hero's place on screen both change with the window. Without a list of its own the caller
    /// gets Windows.
    /// </summary>
    private List<string> Audit(Func<IEnumerable<string>>? more = null, (int Width, int Height)[]? windows = null)
    {
        var faults = new List<string>();
        foreach ((int w, int h) in windows ?? Windows)
        {
            // The screen stays open while the window changes shape, so what is measured is how it
            // adapts, not how it opens.
            _game.Host.Input.SetScreenSize(w, h);
            // Screens settle their fit and motion in a frame or two; the run is paused or short.
            _game.Step(2);
            _game.Host.UI.Layout();
            // Each fault is prefixed with its window, as in "360x640: ...", because the list mixes
            // sizes.
            faults.AddRange(LayoutAudit.Faults(_game.Host.UI).Concat(more?.Invoke() ?? []).Select(f => $"{w}x{h}: {f}"));
        }
        return faults;
    }

    /// <summary>
    /// Expects the menu to be showing, as the constructor leaves it, and ends with the named screen
    /// open and settled.
    /// </summary>
    private void Open(string screen)
    {
        PlayerStats stats = PlayerProgress.Instance!.PlayerStats;
        // Six digits make the money text wide, which is what the audit has to see fit.
        stats.money = 123456;
        stats.CurrentKeys = 7;
        // Lets the screens take up the new amounts before the first tap.
        _game.Host.RunSeconds(0.5f);
        switch (screen)
        {
            case "menu":
                break;
            case "menu settings":
                Tap(ScreenNames.SettingsButton);
                break;
            case "quit prompt":
                _game.Host.Input.PressKey(Key.Escape);
                _game.Step(3);
                break;
            case "store skins":
            case "store drills":
            case "store extras":
                Tap(ScreenNames.StoreButton);
                // The store opens on its skins, so that case needs no tab.
                if (screen != "store skins")
                {
                    Tap(screen == "store drills" ? ScreenNames.DrillsTab : ScreenNames.AccessoriesTab);
                }
                break;
            case "key chests":
                Tap(ScreenNames.KeyChestButton);
                // Opens one chest, so the window is measured with a reward in it.
                Tap(ScreenNames.ChestPrefix + "4");
                break;
            case "no keys":
                stats.CurrentKeys = 0;
                Tap(ScreenNames.KeyChestButton);
                Tap(ScreenNames.ChestPrefix + "0");
                break;
            case "run":
                Tap(ScreenNames.StartButton);
                _game.Host.RunSeconds(1.5f);
                break;
            case "pause":
            case "pause settings":
                Tap(ScreenNames.StartButton);
                _game.Host.RunSeconds(1f);
                Tap(ScreenNames.PauseButton);
                if (screen == "pause settings")
                {
                    Tap(ScreenNames.PauseSettingsButton);
                }
                break;
            case "win":
            case "gift":
                // The two cases differ in the starting score alone: 15 when the win is to bring a
                // gift, 0 when it is not.
                stats.CurrentOpeningGiftChest = 0;
                stats.currentScores = screen == "gift" ? 15 : 0;
                WinTheRun();
                _game.Host.RunSeconds(2.5f);
                break;
            // Puts the progress on the last level of the last day, so the win that follows ends
            // the campaign.
            case "campaign done":
                (stats.currentDay, stats.currentLevel) = (SceneLoader.Instance!.Days.Count - 1, SceneLoader.Instance.Days[^1].Levels.Count - 1);
                WinTheRun();
                _game.Host.RunSeconds(4f);
                break;
            case "defeat":
                Tap(ScreenNames.StartButton);
                _game.Host.RunSeconds(1f);
                SceneObject.FindObjectOfType<CharController>()!.Die();
                _game.Host.RunSeconds(0.7f);
                break;
            case "made level wait":
                // The buttons are refreshed by hand because the rotation is changed behind their
                // back, after the menu was built.
                stats.currentRotation = 1;
                SceneObject.FindObjectOfType<ui_MadeLevelButtons>()!.Refresh();
                Tap(ScreenNames.EndlessButton);
                // The prover's gate is still closed here, so no level can be ready and the wait
                // window stays up to be measured.
                Assert.True(ui_MadeLevelWait.Find()!.IsOpen);
                break;
            case "daily level":
            case "daily level win":
                _prover.Open.Set();
                // The loop steps no frames: the supply gets ready outside the game's clock, so
                // real time has to pass. It asks up to 1000 times, 10 ms apart, about ten seconds
                // in all. The gate has to be open before it starts.
                for (int i = 0; i < 1000 && MadeLevelPlay.Supply!.Report(MadeLevelPlay.DailySlot()).State != Drillway.Level.Make.SupplyState.Ready; i++)
                {
                    Thread.Sleep(10);
                }
                Tap(ScreenNames.DailyButton);
                _game.Host.RunSeconds(0.6f);
                if (screen == "daily level win")
                {
                    // Calls the win directly, since this case is about the window after a daily
                    // level and not about playing one.
                    WinLoseController.Instance!.Win();
                    _game.Host.RunSeconds(2.5f);
                }
                break;
            default:
                // Keeps a mistyped name from passing as an audit of the plain menu.
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }
        // Runs after each case, so entry motion does not get measured as a fault.
        _game.Host.RunSeconds(0.5f);
    }

    /// <summary>Runs a little way, then ends the run as its bonus stretch does: the hero cheers and the win follows.</summary>
    private void WinTheRun()
    {
        Tap(ScreenNames.StartButton);
        _game.Host.RunSeconds(1f);
        CharController hero = SceneObject.FindObjectOfType<CharController>()!;
        // Both values are set before the next frame, so the hero finds an empty drill on a run
        // already marked as finished. The three steps let him act on it.
        hero.finished = true;
        hero.MyDrill!.Health = 0f;
        _game.Step(3);
        // Without this check a run that went on would be audited in place of the win window.
        Assert.True(hero.bonusFinished, "The run did not end in a win.");
    }

    /// <summary>
    /// Touches a control as a player can: the name must yield a usable point, or the test fails
    /// with that name. Three frames carry the touch through, and 0.4 seconds let the screen it
    /// opens or closes come to rest.
    /// </summary>
    private void Tap(string name)
    {
        Assert.True(ScreenControls.TryGetTapPoint(name, out Vector2 at), $"'{name}' is not on screen to be touched.");
        _game.Host.Input.Tap(at);
        _game.Step(3);
        _game.Host.RunSeconds(0.4f);
    }
}
