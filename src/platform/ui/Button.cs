using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>A control that runs its level-data calls, then its handlers, on each click.</summary>
public sealed class Button : Selectable
{
    /// <summary>Calls set by level data, run on each click before the handlers added by code.</summary>
    public List<UICall> OnClick = [];

    public event Action? Clicked;

    /// <summary>Runs a click as if the player had made one (when interactable).</summary>
    public void Click()
    {
        if (!IsUsable)
        {
            return;
        }
        UICall.InvokeAll(OnClick, this, null, null);
        RaiseClicked();
    }

    internal void RaiseClicked()
    {
        Clicked?.Invoke();
        Engine.Current.GetModule<UIModule>()?.RaiseControlClicked(this);
    }

    internal override void PointerClick() => Click();

    protected internal override void OnStart() => UICall.ValidateAll(OnClick, this, null);
}
