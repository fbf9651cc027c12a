using System.Globalization;
using System.Numerics;
using Drillway.Level.Make;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>
/// Shown when the player asks for a made level that is not proven yet: says the level is being made
/// and proven, how many were tried and thrown away, turns a ring so the game is seen not to hang, and
/// plays the level the moment it is ready. When levels cannot be proven here it says why. BACK leaves
/// for the campaign. It also hands the proofs' lines to the log on the game's own thread.
/// </summary>
public sealed class ui_MadeLevelWait : Component
{
    public const string MakingTitle = "MAKING YOUR LEVEL";
    public const string MakingLine = "each made level is played by our test players first, so you can win it";
    public const string UnavailableTitle = "NO LEVELS CAN BE MADE";
    public const string UnavailableLine = "levels are proven by a copy of the game, and it cannot run here (log.txt says why)";

    /// <summary>The screen itself; this component stays on its holder, which is always active.</summary>
    public SceneObject? Window;

    public Text? Title;

    public Text? Line;

    public Text? Progress;

    public RectTransform? Spinner;

    private MadeLevelKind _waitingFor;

    // The menu under the screen, put away while it waits (so Enter cannot start a run beneath it).
    private SceneObject? _menu;

    public bool IsOpen => Window is { ActiveSelf: true };

    /// <summary>What the level is waited for.</summary>
    public MadeLevelKind WaitingFor => IsOpen ? _waitingFor : MadeLevelKind.None;

    public static ui_MadeLevelWait? Find() => SceneObject.FindObjectOfType<ui_MadeLevelWait>(includeInactive: true);

    public void Show(MadeLevelKind kind)
    {
        _waitingFor = kind;
        _menu = SceneObject.Find(ScreenNames.MainMenu) is { ActiveSelf: true } menu ? menu : null;
        _menu?.SetActive(false);
        // The win window closes as a level load would close it; no level loads until the next is proven.
        if (SceneObject.FindObjectOfType<ui_WinWindow>() is { } win)
        {
            win.SceneObject.SetActive(false);
        }
        Window?.SetActive(true);
        Refresh();
    }

    public void Hide() => Window?.SetActive(false);

    /// <summary>BACK: leave the road (or the day's level) for the campaign.</summary>
    public void Back()
    {
        Hide();
        bool onCampaign = MadeLevelPlay.Playing == MadeLevelKind.None;
        MadeLevelPlay.Leave();
        if (onCampaign && _menu is { IsAlive: true })
        {
            // Asked from the campaign's menu: back to it.
            _menu.SetActive(true);
        }
        _menu = null;
    }

    protected override void OnFrame()
    {
        MadeLevelPlay.LogProofs();
        if (!IsOpen)
        {
            return;
        }
        if (Spinner is not null)
        {
            Spinner.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * Time.UnscaledDeltaTime);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (MadeLevelPlay.Supply is not { } supply)
        {
            Say(UnavailableTitle, "made levels need the game's data folder", "");
            return;
        }
        SlotReport report = supply.Report(MadeLevelPlay.NextSlot(_waitingFor));
        switch (report.State)
        {
            case SupplyState.Ready:
                Hide();
                MadeLevelPlay.TryBegin(_waitingFor);
                return;
            case SupplyState.Unavailable:
                // The whole reason, with its paths, is in the log; the screen says it in words.
                Say(UnavailableTitle, UnavailableLine, "");
                return;
            default:
                string tried = report.Tried == 0 ? "the test players are playing it now"
                    : string.Create(CultureInfo.InvariantCulture, $"{report.Tried} tried, {report.ThrownAway} thrown away");
                Say(MakingTitle, MakingLine, tried);
                return;
        }
    }

    private void Say(string title, string line, string progress)
    {
        if (Title is not null)
        {
            Title.Value = title;
        }
        if (Line is not null)
        {
            Line.Value = line;
        }
        if (Progress is not null)
        {
            Progress.Value = progress;
        }
        Spinner?.SceneObject.SetActive(title == MakingTitle);
    }
}
