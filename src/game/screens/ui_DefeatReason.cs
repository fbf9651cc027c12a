using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Run;

namespace Drillway.Screens;

/// <summary>Says on the defeat screen what ended the run: a piece too hard for the drill, or a barrel's blast.</summary>
public sealed class ui_DefeatReason : Component
{
    public const string TooHard = "That wall was too hard.";
    public const string Blast = "A barrel blew up!";

    public Text? Reason;

    protected override void OnEnable()
    {
        if (Reason is not null)
        {
            Reason.Value = SceneObject.FindObjectOfType<CharController>() is { BlownUp: true } ? Blast : TooHard;
        }
    }
}
