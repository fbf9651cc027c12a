using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens;

/// <summary>One flying bill: leaves in a random direction and steers toward the money counter, where it vanishes.</summary>
public sealed class ui_MoneyBillParticle : Component
{
    public const float MaxSpeed = 350f;

    public const float ArriveDistance = 10f;

    public RectTransform? MyRT;

    public RectTransform? TargetRT;

    [LevelData]
    private Vector2 Direction;

    public Vector2 SpeedBounds = new(5f, 15f);

    [LevelData]
    private float Speed;

    public Vector2 Velocity => Direction;

    protected override void OnCreate()
    {
        MyRT ??= GetComponent<RectTransform>();
        Speed = GameRandom.Range(SpeedBounds.X, SpeedBounds.Y);
        var heading = new Vector2(GameRandom.Range(-1.1f, 1.1f), GameRandom.Range(-1.1f, 1.1f));
        Direction = Normalized(heading) * GameRandom.Range(100, 600);
        TargetRT = SceneObject.FindObjectOfType<ui_MoneyBar>()?.GetComponent<RectTransform>();
    }

    protected override void OnFrame()
    {
        if (MyRT is null)
        {
            return;
        }
        Vector2 target = TargetRT is not null && TargetRT.IsAlive ? ToAnchoredSpace(TargetRT.WorldPosition) : Vector2.Zero;
        Speed += 1f;
        Direction += Normalized(target - MyRT.AnchoredPosition) * Speed;
        Direction = Normalized(Direction) * MathF.Min(MaxSpeed, Direction.Length());
        if (Vector2.Distance(MyRT.AnchoredPosition, target) < ArriveDistance)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (MyRT is not null)
        {
            MyRT.AnchoredPosition += Direction * Time.DeltaTime;
        }
    }

    /// <summary>
    /// A screen point in this bill's anchored space: canvas units from its anchor point. The bills and
    /// the counter may sit on differently scaled parents, so the counter's screen position is brought
    /// into the bill's own space before steering.
    /// </summary>
    public Vector2 ToAnchoredSpace(Vector2 screen)
    {
        RectTransform? parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        Canvas? canvas = GetComponentInParent<Canvas>();
        if (MyRT is null || parent is null || canvas is null)
        {
            return screen;
        }
        float scale = canvas.ScaleFactor;
        Vector2 canvasPoint = scale > 0f ? screen / scale : screen;
        UIRect area = parent.CanvasRect;
        var anchor = new Vector2(area.X + area.Width * MyRT.AnchorMin.X, area.Y + area.Height * MyRT.AnchorMin.Y);
        return canvasPoint - anchor;
    }

    // A zero vector stays zero rather than turning into NaN.
    private static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }
}
