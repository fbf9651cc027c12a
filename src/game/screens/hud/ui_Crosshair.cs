using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Hud;

/// <summary>
/// The aiming mark of the crosshair schemes, drawn on the screen where the drill aims: a ring sized
/// to the screen with a dark outline, so it reads on sky, grass and walls alike. Its colour says
/// whether the drill breaks what it points at before the builder gets there: green it does, red it
/// does not, white when it points at no wall.
/// </summary>
public sealed class ui_Crosshair : Component
{
    /// <summary>The ring's width as a share of the screen's shorter side.</summary>
    public const float ScreenShare = 0.085f;

    public static readonly Color Safe = new(0.35f, 1f, 0.45f);
    public static readonly Color Danger = new(1f, 0.3f, 0.25f);

    public RectTransform? Mark;

    public Image? Ring;

    [NotLevelData]
    public CharController? Character;

    private bool _hidDot;

    /// <summary>What the mark says now: null no wall, true breaks in time, false does not.</summary>
    public bool? Verdict { get; private set; }

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
            _hidDot = false;
        }
        bool scheme = Character is { ControllType: 1 or 2, Crosshair: not null };
        if (scheme)
        {
            HideWorldDot();
        }
        bool aiming = scheme && ui_RunOnly.IsRunning(Character) && Camera.Main is not null;
        Mark?.SceneObject.SetActive(aiming);
        if (!aiming || Mark is null)
        {
            return;
        }
        Camera camera = Camera.Main!;
        Vector3 aim = Character!.Crosshair!.Transform.Position;
        Vector3 screen = camera.WorldToScreenPoint(aim);
        float side = MathF.Min(Display.Size.X, Display.Size.Y) * ScreenShare;
        UIRect parent = Mark.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? new UIRect(0f, 0f, Display.Size.X, Display.Size.Y);
        float units = Mark.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? parent.Width;
        float scale = units > 0f ? parent.Width / units : 1f;
        Mark.SizeDelta = new Vector2(side, side) / scale;
        Mark.AnchoredPosition = (new Vector2(screen.X, screen.Y) - new Vector2(parent.X, parent.Y)) / scale;
        Verdict = Judge(camera, aim);
        if (Ring is not null)
        {
            Ring.Color = Verdict switch { true => Safe, false => Danger, null => Color.White };
        }
    }

    /// <summary>The world's own aiming dot gives way to the screen's mark.</summary>
    private void HideWorldDot()
    {
        if (_hidDot)
        {
            return;
        }
        _hidDot = true;
        foreach (MeshRenderer r in Character!.Crosshair!.GetComponentsInChildren<MeshRenderer>())
        {
            r.Enabled = false;
        }
    }

    private bool? Judge(Camera camera, Vector3 aim)
    {
        Vector3 from = camera.Transform.Position;
        Vector3 dir = aim - from;
        float length = dir.Length();
        if (length < 1e-4f || !Physics.Raycast(from, dir / length, out RaycastHit hit, length + 40f))
        {
            return null;
        }
        WallPiece? piece = hit.Collider.SceneObject.GetComponent<WallPiece>();
        if (piece is null || piece.broken || Character!.MyDrill is not { } drill)
        {
            return null;
        }
        float ahead = hit.Point.Z - Character.Transform.Position.Z;
        return BreaksInTime(piece.Hardness, drill.Health, drill.Dmg, drill.RecvDmgMultiplier, ahead, Character.CurrentSpeed);
    }

    /// <summary>
    /// Whether a piece of <paramref name="hardness"/> <paramref name="ahead"/> units in front of the
    /// body is no danger: the body breaks it anyway (health above half its hardness), or the drill
    /// grinds it away, with health to spare, before the body arrives.
    /// </summary>
    public static bool BreaksInTime(float hardness, float health, float damage, float recvMultiplier, float ahead, float speed)
    {
        if (health > hardness * 0.5f)
        {
            return true;
        }
        if (damage <= 0f || health <= hardness * recvMultiplier)
        {
            return false;
        }
        float arrive = MathF.Max(0f, ahead) / MathF.Max(speed, 0.1f);
        return hardness / damage <= arrive;
    }
}
