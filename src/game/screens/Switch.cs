using System.Collections;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Services;

namespace Drillway.Screens;

/// <summary>An on/off switch: a button whose first child carries a slider used as the sliding knob.</summary>
public sealed class Switch : Component
{
    [LevelData]
    private Image? switchHandle;

    [LevelData]
    private Sprite? switchOn;

    [LevelData]
    private Sprite? switchOff;

    [LevelData]
    private bool isOn;

    private Button? _button;
    private Slider? _slider;

    /// <summary>Raised with the new state each time the switch is flipped (the settings binding listens).</summary>
    public event Action<bool>? Flipped;

    public bool IsOn => isOn;

    /// <summary>Sets the state and knob at once, without animating or raising <see cref="Flipped"/> (restoring a saved setting).</summary>
    public void SetStateImmediately(bool on)
    {
        isOn = on;
        _slider ??= FindSlider();
        if (_slider is not null)
        {
            _slider.Value = on ? 1f : 0f;
        }
        if (switchHandle is not null)
        {
            switchHandle.Sprite = on ? switchOn : switchOff;
        }
    }

    /// <summary>Sets the knob pictures and image (building the switch in code).</summary>
    public void SetLooks(Image handle, Sprite on, Sprite off)
    {
        switchHandle = handle;
        switchOn = on;
        switchOff = off;
    }

    protected override void OnStart()
    {
        _button = GetComponent<Button>();
        _slider = FindSlider();
        if (_button is not null)
        {
            _button.Clicked += OnClickSwitchButton;
        }
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.Clicked -= OnClickSwitchButton;
        }
    }

    private Slider? FindSlider() =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Slider>() : null;

    public void OnClickSwitchButton()
    {
        isOn = !isOn;
        SoundsManager.PlayOnMainCamera(isOn ? "switch" : "switch-off");
        if (_button is not null)
        {
            _button.Enabled = false;
        }
        StartSequence(ActiveSwitchSlider());
        Flipped?.Invoke(isOn);
    }

    public IEnumerator ActiveSwitchSlider()
    {
        float end = isOn ? 1f : 0f;
        Sprite? picture = isOn ? switchOn : switchOff;
        if (_slider is not null)
        {
            while (_slider.Value != end)
            {
                float step = 10f * Time.SmoothDeltaTime;
                _slider.Value += isOn ? step : -step;
                yield return null;
            }
        }
        if (switchHandle is not null)
        {
            switchHandle.Sprite = picture;
        }
        yield return Wait.EndOfFrame;
        if (_button is not null)
        {
            _button.Enabled = true;
        }
    }
}
