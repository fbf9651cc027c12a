using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Progress;
using Drillway.Screens;

namespace Drillway.Autoplay;

/// <summary>
/// The autoplayer's visits to the store and the key chests, as a person makes them between runs:
/// from a level's menu it opens the key chests and spends its keys, then opens the store, goes
/// through the three tabs buying what the money allows (the store wears what it sells), and closes
/// it; the win's key chest prompt is used the same way; ENDLESS takes it onto the endless road. Every
/// step is a tap on a control on screen.
/// </summary>
internal sealed class AutoplayVisitor
{
    /// <summary>How long a step waits for its control to come on screen before the visit is left.</summary>
    private const int GiveUpFrames = 300;

    private static readonly string[] StoreTabs = [ScreenNames.SkinsTab, ScreenNames.DrillsTab, ScreenNames.AccessoriesTab];

    private readonly AutoplayVisits _visits;
    private readonly int _readingFrames;
    private IEnumerator<string>? _plan;
    private string? _control;
    private int _frames;
    private bool _storeVisited;
    private bool _chestsVisited;

    public AutoplayVisitor(AutoplayVisits visits, int readingFrames)
    {
        _visits = visits;
        _readingFrames = readingFrames;
    }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>A level's menu is new: it is worth a visit again; a visit under way is dropped with its screens.</summary>
    public void NewLevel()
    {
        _storeVisited = false;
        _chestsVisited = false;
        _plan?.Dispose();
        _plan = null;
        _control = null;
    }

    /// <summary>Takes this frame's turn; false when no visit is under way, so the autoplayer plays on.</summary>
    public bool Drive(ScriptedInput input)
    {
        if (_plan is null && !Begin())
        {
            return false;
        }
        if (++_frames < _readingFrames)
        {
            return true;
        }
        if (_control is null)
        {
            // The plan's next step is chosen only now, once the last tap has had its effect.
            if (!_plan!.MoveNext())
            {
                _plan.Dispose();
                _plan = null;
                return false;
            }
            _control = _plan.Current;
        }
        if (ScreenControls.TryGetTapPoint(_control, out Vector2 at))
        {
            input.Tap(at, holdFrames: 2);
            Taps++;
            _control = null;
            _frames = 0;
            return true;
        }
        if (_frames > GiveUpFrames)
        {
            Log.Warning($"The autoplayer found no '{_control}' to touch; it leaves that visit.");
            _plan!.Dispose();
            _plan = null;
            _control = null;
            return false;
        }
        return true;
    }

    private bool Begin()
    {
        _frames = 0;
        _control = null;
        if (Has(AutoplayVisits.Chests) && Keys > 0 && ScreenControls.TryGetTapPoint(ScreenNames.KeyChestCloseButton, out _))
        {
            // Opened for us, by the win's prompt.
            _plan = OpenChests(fromMenu: false).GetEnumerator();
        }
        else if (Has(AutoplayVisits.Chests) && !_chestsVisited && Keys > 0 && ScreenControls.TryGetTapPoint(ScreenNames.KeyChestButton, out _))
        {
            _chestsVisited = true;
            _plan = OpenChests(fromMenu: true).GetEnumerator();
        }
        else if (Has(AutoplayVisits.Store) && !_storeVisited && ScreenControls.TryGetTapPoint(ScreenNames.StoreButton, out _))
        {
            _storeVisited = true;
            _plan = VisitStore().GetEnumerator();
        }
        else if (Has(AutoplayVisits.Endless) && MadeLevelPlay.Road is null && MadeLevelPlay.Playing == MadeLevelKind.None
            && ScreenControls.TryGetTapPoint(ScreenNames.EndlessButton, out _))
        {
            // Once on the road, its levels follow one another: the menu's button then leads back, and is left alone.
            _plan = new[] { ScreenNames.EndlessButton }.AsEnumerable().GetEnumerator();
        }
        return _plan is not null;
    }

    private bool Has(AutoplayVisits visit) => (_visits & visit) != 0;

    private static int Keys => PlayerProgress.Instance?.PlayerStats?.CurrentKeys ?? 0;

    private static IEnumerable<string> VisitStore()
    {
        yield return ScreenNames.StoreButton;
        foreach (string tab in StoreTabs)
        {
            yield return tab;
            // The buy control is usable only with the money for the tab's price and something left to sell.
            if (ScreenControls.TryGetTapPoint(ScreenNames.BuyButton, out _))
            {
                yield return ScreenNames.BuyButton;
            }
        }
        yield return ScreenNames.StoreCloseButton;
    }

    private static IEnumerable<string> OpenChests(bool fromMenu)
    {
        if (fromMenu)
        {
            yield return ScreenNames.KeyChestButton;
        }
        // Each chest is tried once, so a chest that does not open cannot hold the visit up.
        for (int id = 0; id < ui_KeyRewardsWindow.ChestCount && Keys > 0; id++)
        {
            if (!IsOpened(id))
            {
                yield return ScreenNames.ChestPrefix + id.ToString(CultureInfo.InvariantCulture);
            }
        }
        yield return ScreenNames.KeyChestCloseButton;
    }

    private static bool IsOpened(int id)
    {
        ui_KeyRewardsWindow? window = SceneObject.FindObjectOfType<ui_KeyRewardsWindow>();
        return window is not null && id < window.Chests.Count && window.Chests[id].IsOpened;
    }
}
