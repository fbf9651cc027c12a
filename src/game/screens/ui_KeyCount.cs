using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Progress;

namespace Drillway.Screens;

/// <summary>Shows how many keys the player holds.</summary>
public sealed class ui_KeyCount : Component
{
    public Text? Text;

    /// <summary>Written before the number ("× " in the chest window).</summary>
    public string Prefix = "";

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        int keys = PlayerProgress.Instance?.PlayerStats?.CurrentKeys ?? 0;
        if (Text is not null && keys != _shown)
        {
            _shown = keys;
            Text.Value = Prefix + keys.ToString(CultureInfo.InvariantCulture);
        }
    }
}
