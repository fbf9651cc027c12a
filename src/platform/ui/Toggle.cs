using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>An on/off control; a click flips it. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    [LevelData]
    private bool _isOn;

    public List<UICall> OnValueChanged = [];

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark;

    public ToggleGroup? Group;

    /// <summary>A change notifies the level data's calls, then the handlers added by code, with the new value.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void RaiseValueChanged(bool value) => ValueChanged?.Invoke(value);

    internal override void PointerClick()
    {
        if (!IsUsable)
        {
            return;
        }
        // A tab that is on stays on when its group needs one on.
        if (!_isOn || Group is not { AllowSwitchOff: false, IsAlive: true })
        {
            IsOn = !_isOn;
        }
        Engine.Current.GetModule<UIModule>()?.RaiseControlClicked(this);
    }

    private void Set(bool value, bool notify)
    {
        Group?.Add(this);
        if (_isOn == value)
        {
            ShowCheckmark();
            return;
        }
        _isOn = value;
        ShowCheckmark();
        if (value && Group is { IsAlive: true } group)
        {
            group.TurnOthersOff(this, notify);
        }
        if (notify)
        {
            UICall.InvokeAll(OnValueChanged, this, value, typeof(bool));
            RaiseValueChanged(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsAlive: true } check)
        {
            check.Enabled = _isOn;
        }
    }

    protected internal override void OnEnable()
    {
        Group?.Add(this);
        ShowCheckmark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Remove(this);
    }

    protected internal override void OnStart()
    {
        UICall.ValidateAll(OnValueChanged, this, typeof(bool));
        ShowCheckmark();
    }
}
