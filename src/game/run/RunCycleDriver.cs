using Drillway.Platform.Animation;
using Drillway.Platform.Core;

namespace Drillway.Run;

/// <summary>Paces the character's run cycle by its forward speed, and holds it still while the character stands.</summary>
public sealed class RunCycleDriver : Component
{
    public CharController? Character;

    public Animator? Animtr;

    /// <summary>Forward speed at which the run cycle plays at its own pace.</summary>
    public float NaturalSpeed = 8f;

    protected override void OnFrame()
    {
        if (Character is null || Animtr is null || !Animtr.Enabled)
        {
            return;
        }
        // Cheering plays at its own pace whatever the speed.
        Animtr.Speed = Character.bonusFinished ? 1f : Math.Clamp(Character.CurrentSpeed / NaturalSpeed, 0f, 1.8f);
    }
}
