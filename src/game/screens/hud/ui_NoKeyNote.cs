using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Hud;

/// <summary>In the key chest window: a closed chest touched without a key says so and shakes.</summary>
public sealed class ui_NoKeyNote : Component
{
    public const string Text = "NO KEYS: PICK THEM UP ON THE TRACK";

    public ui_RefusedNote? Note;

    private bool _listening;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            ui_RewardBlock.NoKey += OnNoKey;
            _listening = true;
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
        {
            ui_RewardBlock.NoKey -= OnNoKey;
            _listening = false;
        }
    }

    private void OnNoKey(ui_RewardBlock block)
    {
        // The chest already played its "lock" sound.
        if (IsAlive && block.IsAlive && block.SceneObject.ActiveInHierarchy)
        {
            Note?.Say(Text, block.GetComponent<RectTransform>(), sound: false);
        }
    }
}
