using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// A burst of paper confetti on a screen: strips thrown up and inward from two points, falling with a little
/// drag and fluttering (their width turns with a spin) as they fade. Pieces are made once and reused;
/// the flight runs on screen time.
/// </summary>
public sealed class ui_Confetti : Component
{
    public const int Pieces = 60;
    public const float LifeSeconds = 2.4f;

    private static readonly Color[] Colors =
    [
        UiKit.Gold, UiKit.Orange, UiKit.Green, UiKit.Blue, UiKit.Red, new(0.8f, 0.45f, 0.95f),
    ];

    /// <summary>Where the pieces are thrown from, in the canvas units of this rectangle (relative to its centre).</summary>
    public Vector2[] Sources = [new(-380f, -300f), new(380f, -300f)];

    private readonly List<Piece> _pieces = [];
    private RandomStream? _random;

    /// <summary>Pieces still in the air.</summary>
    public int Flying { get; private set; }

    private sealed class Piece
    {
        public required RectTransform Rect;
        public required Image Image;
        public Vector2 Velocity;
        public float Spin;
        public float Phase;
        public float Age = LifeSeconds;
        public Vector2 Size;
    }

    public void Burst()
    {
        // A stream of its own: confetti must not move the game's seeded draws.
        _random ??= new RandomStream(7321);
        while (_pieces.Count < Pieces)
        {
            Image image = UiKit.Picture(SceneObject, "Confetti", Place.Center(0f, 0f, 10f, 10f), "White", Color.White);
            _pieces.Add(new Piece { Rect = image.SceneObject.GetComponent<RectTransform>()!, Image = image });
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            Piece p = _pieces[i];
            Vector2 from = Sources[i % Sources.Length];
            float side = from.X < 0f ? 1f : -1f;
            float angle = MathUtil.Lerp(40f, 78f, _random.NextSingle()) * MathF.PI / 180f;
            float speed = MathUtil.Lerp(1300f, 2100f, _random.NextSingle());
            p.Velocity = new Vector2(MathF.Cos(angle) * side, MathF.Sin(angle)) * speed;
            p.Spin = MathUtil.Lerp(6f, 14f, _random.NextSingle());
            p.Phase = _random.NextSingle() * MathF.Tau;
            p.Size = new Vector2(MathUtil.Lerp(22f, 34f, _random.NextSingle()), MathUtil.Lerp(36f, 56f, _random.NextSingle()));
            p.Age = -0.15f * _random.NextSingle();
            p.Rect.AnchoredPosition = from;
            p.Rect.SizeDelta = p.Size;
            p.Image.Color = Colors[i % Colors.Length];
            p.Rect.SceneObject.SetActive(true);
        }
        Flying = _pieces.Count;
    }

    protected override void OnDisable()
    {
        foreach (Piece p in _pieces)
        {
            p.Age = LifeSeconds;
            p.Rect.SceneObject.SetActive(false);
        }
        Flying = 0;
    }

    protected override void OnFrame()
    {
        if (Flying == 0)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        int flying = 0;
        foreach (Piece p in _pieces)
        {
            if (p.Age >= LifeSeconds)
            {
                continue;
            }
            p.Age += dt;
            if (p.Age < 0f)
            {
                p.Rect.SceneObject.SetActive(false);
                flying++;
                continue;
            }
            p.Rect.SceneObject.SetActive(true);
            // Paper: gravity, and air that slows it to a flutter.
            p.Velocity += new Vector2(0f, -1800f) * dt;
            p.Velocity *= MathF.Exp(-2.2f * dt);
            p.Rect.AnchoredPosition += p.Velocity * dt;
            float turn = MathF.Abs(MathF.Cos(p.Phase + p.Age * p.Spin));
            p.Rect.SizeDelta = new Vector2(p.Size.X * (0.15f + 0.85f * turn), p.Size.Y);
            float fade = p.Age > LifeSeconds - 0.5f ? (LifeSeconds - p.Age) / 0.5f : 1f;
            p.Image.Color = p.Image.Color.WithAlpha(Math.Clamp(fade, 0f, 1f));
            if (p.Age >= LifeSeconds)
            {
                p.Rect.SceneObject.SetActive(false);
                continue;
            }
            flying++;
        }
        Flying = flying;
    }
}
