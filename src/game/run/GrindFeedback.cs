using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Run;

/// <summary>
/// Makes grinding felt: while the drill grinds, the camera shakes a little (more for harder
/// materials) and chips of the material keep flying from the bit; death gives one hard jolt.
/// </summary>
public sealed class GrindFeedback : Component
{
    /// <summary>Chips thrown per second while grinding.</summary>
    public const float ChipsPerSecond = 25f;

    public CameraShake? Shake;

    [NotLevelData]
    public CharController? Character;

    private float _chips;
    private bool _jolted;

    /// <summary>The material ground this frame ("wood", "stone", "metal"), or null.</summary>
    public string? Grinding { get; private set; }

    public static float TraumaFloor(string? material) => material switch
    {
        "metal" => 0.42f,
        "stone" => 0.34f,
        "wood" => 0.26f,
        _ => 0f,
    };

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
            _jolted = false;
            if (Character is null)
            {
                return;
            }
        }
        if (Character.IsDead && !_jolted)
        {
            _jolted = true;
            Shake?.Add(0.75f);
        }
        DrillController? drill = Character.MyDrill;
        Grinding = null;
        WallPiece? ground = null;
        if (drill is { Enabled: true } && drill.Health > 0f)
        {
            foreach (WallPiece piece in drill.ContactingPieces)
            {
                if (!piece.broken && piece.IsAlive && Harder(piece.SceneObject.Tag, Grinding))
                {
                    Grinding = piece.SceneObject.Tag;
                    ground = piece;
                }
            }
        }
        if (Grinding is null || ground is null)
        {
            _chips = 0f;
            return;
        }
        if (Shake is not null)
        {
            Shake.Floor = MathF.Max(Shake.Floor, TraumaFloor(Grinding));
        }
        ParticleEffect? chips = Grinding switch { "metal" => drill!.psMetal, "stone" => drill!.psStone, _ => drill!.psWood };
        _chips += ChipsPerSecond * Time.DeltaTime;
        int count = (int)_chips;
        if (chips is { IsAlive: true } && count > 0)
        {
            _chips -= count;
            // From where bit meets piece, so the chips fly off the face being ground.
            chips.Transform.Position = Vector3.Lerp(drill!.Transform.Position, ground.Transform.Position, 0.5f);
            chips.Emit(count);
        }
    }

    private static int Rank(string? material) => material switch { "metal" => 3, "stone" => 2, "wood" => 1, _ => 0 };

    private static bool Harder(string tag, string? than) => Rank(tag) > Rank(than);
}
