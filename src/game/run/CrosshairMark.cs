using Drillway.Platform.Core;

namespace Drillway.Run;

/// <summary>Shows the aiming mark only in the levels where the player aims (the crosshair schemes).</summary>
public sealed class CrosshairMark : Component
{
    public CharController? Character;

    public SceneObject? Mark;

    protected override void OnStart()
    {
        Mark?.SetActive(Character is { ControllType: 1 or 2 });
    }
}
