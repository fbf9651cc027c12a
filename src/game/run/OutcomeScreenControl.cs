using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Run;

/// <summary>
/// The control of the simple victory and defeat screens: its button moves on to the next level or
/// retries the level through the outcome controller.
/// </summary>
public sealed class OutcomeScreenControl : Component
{
    /// <summary>True on the victory screen's control (continue), false on the defeat screen's (retry).</summary>
    public bool Victory;

    private Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Warning($"'{Name}' has no button to take clicks from.");
            return;
        }
        _button.Clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.Clicked -= OnClicked;
        }
    }

    private void OnClicked()
    {
        WinLoseController? outcome = WinLoseController.Instance;
        if (Victory)
        {
            outcome?.ClickOnWin();
        }
        else
        {
            outcome?.ClickOnFail();
        }
    }
}
