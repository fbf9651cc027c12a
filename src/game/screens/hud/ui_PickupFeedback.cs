using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Hud;

/// <summary>
/// What a pickup gave, said on screen: a short pop-up where it was picked ("+5", "×2", a key, the
/// drill's refill), and coins and keys flying from there to their counter, which bumps as each one
/// lands. Pop-ups and flyers are pooled; a resize moves the targets and the flyers follow.
/// </summary>
public sealed class ui_PickupFeedback : Component
{
    public const float PopSeconds = 0.75f;
    public const float FlySeconds = 0.55f;

    /// <summary>Seconds between two pop-ups, so a row of coins does not stack its numbers.</summary>
    public const float PopGap = 0.07f;

    /// <summary>At most this many icons in flight for one pickup.</summary>
    public const int MaxFlyers = 6;

    /// <summary>The full-screen layer the pop-ups and flyers are placed in (anchored at its lower left).</summary>
    public RectTransform? Layer;

    public RectTransform? MoneyTarget;

    public RectTransform? KeyTarget;

    public RectTransform? DrillTarget;

    /// <summary>Looks only: its own generator, so a seeded run's draws stay the same with or without feedback.</summary>
    private static readonly RandomStream Wobble = new(11);

    private static float Spread(float min, float max) => min + (max - min) * Wobble.NextSingle();

    private readonly List<Popup> _popups = [];
    private readonly List<Flyer> _flyers = [];
    private readonly List<(PickupKind Kind, Vector3 Where, float Amount)> _pending = [];
    private float _sinceLastPop = PopGap;
    private bool _listening;

    /// <summary>Pop-ups showing now (for tests).</summary>
    public int LivePopups => _popups.Count(p => p.Age < PopSeconds);

    public int LiveFlyers => _flyers.Count(f => f.Age < f.Duration);

    protected override void OnEnable()
    {
        if (!_listening)
        {
            RunFeedback.Picked += OnPicked;
            _listening = true;
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
        {
            RunFeedback.Picked -= OnPicked;
            _listening = false;
        }
    }

    private void OnPicked(PickupKind kind, Vector3 where, float amount)
    {
        if (IsAlive)
        {
            _pending.Add((kind, where, amount));
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _sinceLastPop += dt;
        for (int i = 0; i < _pending.Count; i++)
        {
            (PickupKind kind, Vector3 where, float amount) = _pending[i];
            Vector2 screen = ScreenPointOf(where);
            Spawn(kind, screen, amount, i);
            SpawnFlyers(kind, screen, amount);
        }
        _pending.Clear();
        foreach (Popup p in _popups)
        {
            p.Update(dt);
        }
        foreach (Flyer f in _flyers)
        {
            if (f.Update(dt, TargetOf(f.Kind)))
            {
                // The counter's own animator may own its scale: the bump sits on it or on one of its parts.
                Target(f.Kind)?.SceneObject.GetComponentInChildren<ui_Bump>()?.Punch();
            }
        }
    }

    private Vector2 ScreenPointOf(Vector3 world)
    {
        if (Camera.Main is { } camera)
        {
            Vector3 p = camera.WorldToScreenPoint(world + new Vector3(0f, 0.6f, 0f));
            if (p.Z > 0f)
            {
                return new Vector2(p.X, p.Y);
            }
        }
        return Display.Size * 0.5f;
    }

    private RectTransform? Target(PickupKind kind) => kind switch
    {
        PickupKind.Money => MoneyTarget,
        PickupKind.Key => KeyTarget,
        PickupKind.Refill => DrillTarget,
        _ => null,
    };

    private Vector2? TargetOf(PickupKind kind) => Target(kind) is { IsAlive: true } t ? t.ScreenRect.Center : null;

    private void Spawn(PickupKind kind, Vector2 screen, float amount, int queued)
    {
        if (Layer is null)
        {
            return;
        }
        Popup popup = _popups.FirstOrDefault(p => p.Age >= PopSeconds) ?? MakePopup();
        (string text, Color color, float size, string? icon) = Look(kind, amount);
        // Close pickups get a small sideways shift and a later start, so their numbers do not sit on each other.
        float delay = MathF.Max(0f, PopGap - _sinceLastPop) + queued * PopGap;
        _sinceLastPop = -delay;
        float jitter = (Wobble.NextSingle() - 0.5f) * 30f;
        popup.Start(this, screen + new Vector2(jitter, 0f), text, color, size, icon, delay);
    }

    private static (string Text, Color Color, float Size, string? Icon) Look(PickupKind kind, float amount) => kind switch
    {
        PickupKind.Money => ("+" + Whole(amount), UiKit.Gold, 100f, null),
        PickupKind.Key => ("+1", UiKit.Gold, 100f, "Key"),
        PickupKind.Refill => ("+" + Whole(amount) + " DRILL", new Color(0.45f, 1f, 0.5f), 92f, null),
        _ => ("×" + MultiplierText(amount), new Color(0.45f, 0.85f, 1f), 140f, null),
    };

    private static string Whole(float amount) => ((int)MathF.Round(amount)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The multiplier as the gates show it: whole, or with its tenths.</summary>
    public static string MultiplierText(float m)
    {
        float tenths = MathF.Floor(m * 10f + 0.001f) / 10f;
        return tenths.ToString(tenths % 1f == 0f ? "0" : "0.0", CultureInfo.InvariantCulture);
    }

    private void SpawnFlyers(PickupKind kind, Vector2 screen, float amount)
    {
        if (Layer is null || kind is PickupKind.Gate)
        {
            return;
        }
        if (kind is PickupKind.Refill)
        {
            // The refill's own glow sweeps into the bar: no blob flies up through its "+35 DRILL".
            Target(kind)?.SceneObject.GetComponentInChildren<ui_Bump>()?.Punch();
            return;
        }
        int count = kind switch
        {
            PickupKind.Money => Math.Clamp((int)MathF.Ceiling(amount / 5f), 1, MaxFlyers),
            _ => 1,
        };
        string sprite = kind == PickupKind.Key ? "Key" : "Coin";
        for (int i = 0; i < count; i++)
        {
            Flyer flyer = _flyers.FirstOrDefault(f => f.Age >= f.Duration) ?? MakeFlyer();
            flyer.Start(this, kind, screen, sprite, Color.White, i * 0.04f);
        }
    }

    private Popup MakePopup()
    {
        var popup = new Popup(Layer!);
        _popups.Add(popup);
        return popup;
    }

    private Flyer MakeFlyer()
    {
        var flyer = new Flyer(Layer!);
        _flyers.Add(flyer);
        return flyer;
    }

    /// <summary>Screen pixels to this layer's canvas units.</summary>
    internal Vector2 ToLayer(Vector2 screen)
    {
        UIRect r = Layer!.ScreenRect;
        float units = Layer.Rect.Width;
        float scale = units > 0f ? r.Width / units : 1f;
        return (screen - new Vector2(r.X, r.Y)) / MathF.Max(scale, 1e-4f);
    }

    /// <summary>One pop-up: grows in with a small overshoot, rises, holds, then fades.</summary>
    private sealed class Popup
    {
        private readonly RectTransform _rect;
        private readonly Text _text;
        private readonly Image _icon;
        private Vector2 _at;
        private float _delay;

        public Popup(RectTransform layer)
        {
            var o = new SceneObject("Popup");
            o.Transform.SetParent(layer.Transform, keepWorldPose: false);
            _rect = o.AddComponent<RectTransform>();
            _rect.AnchorMin = _rect.AnchorMax = Vector2.Zero;
            _rect.SizeDelta = new Vector2(720f, 190f);
            _text = UiKit.Label(o, "Text", Place.Fill(), "", 100f, Color.White);
            // A dark rim reads on every day's look, snow and sand included.
            _text.OutlineColor = new Color(0.08f, 0.09f, 0.14f, 0.92f);
            _text.OutlineWidth = 7f;
            _icon = UiKit.Picture(o, "Icon", Place.Center(-110f, 0f, 130f, 130f), null, Color.White);
            o.SetActive(false);
        }

        public float Age { get; private set; } = PopSeconds;

        public void Start(ui_PickupFeedback owner, Vector2 screen, string text, Color color, float size, string? icon, float delay)
        {
            _at = owner.ToLayer(screen);
            _delay = delay;
            Age = 0f;
            _text.Value = text;
            _text.FontSize = size;
            _text.Color = color;
            _icon.SceneObject.SetActive(icon is not null);
            if (icon is not null)
            {
                _icon.Sprite = UiKit.Sprite(icon);
                _rect.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(60f, 0f);
            }
            else
            {
                _rect.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
            }
            _rect.SceneObject.SetActive(false);
        }

        public void Update(float dt)
        {
            if (Age >= PopSeconds)
            {
                return;
            }
            if (_delay > 0f)
            {
                _delay -= dt;
                return;
            }
            Age += dt;
            if (Age >= PopSeconds)
            {
                _rect.SceneObject.SetActive(false);
                return;
            }
            _rect.SceneObject.SetActive(true);
            float t = Age / PopSeconds;
            float grow = Ease.OutBack(Age / 0.14f);
            _rect.Transform.LocalScale = new Vector3(grow, grow, 1f);
            _rect.AnchoredPosition = _at + new Vector2(0f, 110f * Ease.OutCubic(t));
            float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
            _text.Color = _text.Color.WithAlpha(alpha);
            _icon.Color = Color.White.WithAlpha(alpha);
        }
    }

    /// <summary>One icon flying on a curve from the pickup to its counter, shrinking as it goes.</summary>
    private sealed class Flyer
    {
        private readonly RectTransform _rect;
        private readonly Image _image;
        private Vector2 _from;
        private float _delay;
        private float _bend;

        public Flyer(RectTransform layer)
        {
            _image = UiKit.Picture(layer.SceneObject, "Flyer", Place.At(0f, 0f, 0f, 0f, 90f, 90f), null, Color.White);
            _rect = _image.SceneObject.GetComponent<RectTransform>()!;
            _image.SceneObject.SetActive(false);
        }

        public PickupKind Kind { get; private set; }

        public float Age { get; private set; } = 1f;

        public float Duration { get; private set; }

        private ui_PickupFeedback? _owner;

        public void Start(ui_PickupFeedback owner, PickupKind kind, Vector2 screen, string sprite, Color color, float delay)
        {
            _owner = owner;
            Kind = kind;
            _from = screen + new Vector2(Spread(-40f, 40f), Spread(-20f, 30f));
            _delay = delay;
            _bend = Spread(0.25f, 0.4f);
            Age = 0f;
            Duration = FlySeconds + Spread(-0.05f, 0.08f);
            _image.Sprite = UiKit.Sprite(sprite);
            _image.Color = color;
            _image.SceneObject.SetActive(false);
        }

        /// <summary>Moves it on; true on the frame it lands.</summary>
        public bool Update(float dt, Vector2? target)
        {
            if (Age >= Duration || _owner is null)
            {
                return false;
            }
            if (_delay > 0f)
            {
                _delay -= dt;
                return false;
            }
            Age += dt;
            if (Age >= Duration || target is null)
            {
                Age = Duration;
                _image.SceneObject.SetActive(false);
                return target is not null;
            }
            _image.SceneObject.SetActive(true);
            // A quadratic curve whose middle point is pushed off the straight line toward the screen's top.
            Vector2 to = target.Value;
            Vector2 mid = (_from + to) * 0.5f;
            Vector2 line = to - _from;
            Vector2 side = new(-line.Y, line.X);
            if (side.Y < 0f)
            {
                side = -side;
            }
            Vector2 control = mid + side * _bend;
            float t = Ease.InCubic(Age / Duration) * 0.7f + (Age / Duration) * 0.3f;
            float u = 1f - t;
            Vector2 screen = u * u * _from + 2f * u * t * control + t * t * to;
            _rect.AnchoredPosition = _owner.ToLayer(screen);
            float s = MathUtil.Lerp(1.1f, 0.5f, t);
            _rect.Transform.LocalScale = new Vector3(s, s, 1f);
            return false;
        }
    }
}
