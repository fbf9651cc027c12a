/*
 * Loads one stored setting into the switch beside it at start, then writes each flip back to
 * GameSettings under the same key until the object is destroyed.
 */
using Drillway.Platform.Core;

namespace Drillway.Screens;

/// <summary>Binds a <see cref="Switch"/> on the same object to one stored setting ("sound" or "vibration").</summary>
public sealed class ui_SettingsSwitch : Component
{
    public string Setting = GameSettings.SoundKey;

    private Switch? _switch;

    protected override void OnStart()
    {
        _switch = GetComponent<Switch>();
        if (_switch is null)
        {
            Log.Warning($"'{Name}' has a settings binding but no switch.");
            return;
        }
        GameSettings.Apply();
        // Shown before OnFlipped is attached, so displaying the stored value cannot write it back
        // to the store.
        _switch.SetStateImmediately(GameSettings.Get(Setting));
        _switch.Flipped += OnFlipped;
    }

    protected override void OnDestroy()
    {
        if (_switch is not null)
        {
            _switch.Flipped -= OnFlipped;
        }
    }

    private void OnFlipped(bool on) => GameSettings.Set(Setting, on);
}
