using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Layout;

/// <summary>Builds the game's screens: canvases, panels, labels, pictures and buttons in the house style.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);
    public static readonly Color Paper = new(0.98f, 0.97f, 0.93f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.72f);
    public static readonly Color Orange = new(1f, 0.55f, 0.12f);
    public static readonly Color Green = new(0.27f, 0.78f, 0.36f);
    public static readonly Color Blue = new(0.22f, 0.52f, 0.93f);
    public static readonly Color Red = new(0.9f, 0.27f, 0.24f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Slate = new(0.36f, 0.4f, 0.5f);

    public static Sprite Sprite(string name)
    {
        GameSprites.Register();
        return Assets.Get<Sprite>(name);
    }

    /// <summary>A root canvas laid out against 1080 × 1920 that fits any window shape.</summary>
    public static SceneObject Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }
        o.AddComponent<RectTransform>();
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        o.AddComponent<ScreenFit>();
        return o;
    }

    public static RectTransform Rect(SceneObject parent, string name, Place place)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        Apply(rt, place);
        return rt;
    }

    public static void Apply(RectTransform rt, Place place)
    {
        rt.AnchorMin = place.AnchorMin;
        rt.AnchorMax = place.AnchorMax;
        rt.Pivot = place.Pivot;
        rt.AnchoredPosition = place.Position;
        rt.SizeDelta = place.Size;
    }

    public static Image Picture(SceneObject parent, string name, Place place, string? sprite, Color color, bool raycast = false)
    {
        RectTransform rt = Rect(parent, name, place);
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite is null ? null : Sprite(sprite);
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Panel(SceneObject parent, string name, Place place, Color color, float corner = 36f) =>
        Panel(parent, name, place, color, corner, raycast: true);

    public static Image Panel(SceneObject parent, string name, Place place, Color color, float corner, bool raycast)
    {
        // No sprite: the drawer rounds the corners itself.
        Image image = Picture(parent, name, place, null, color, raycast);
        image.CornerRadius = corner;
        return image;
    }

    public static Text Label(SceneObject parent, string name, Place place, string text, float size, Color color, bool bold = true, TextAlignment align = TextAlignment.MiddleCenter)
    {
        RectTransform rt = Rect(parent, name, place);
        Text label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = align;
        // A text that would not fit its box (a long hint, a big number) gets smaller, never spills.
        label.BestFit = true;
        label.MinFontSize = size * 0.7f;
        return label;
    }

    /// <summary>Gives a text a dark rim (in reference units), so it reads over the busy world behind it.</summary>
    public static Text Rimmed(Text text, float width)
    {
        text.OutlineColor = new Color(0.08f, 0.09f, 0.16f, 0.85f);
        text.OutlineWidth = width;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on each click.</summary>
    public static Button Button(SceneObject parent, string name, Place place, Color color, string label, float fontSize = 64f, Action? onClick = null)
    {
        Image background = Panel(parent, name, place, color, corner: Math.Min(place.Size.Y / 2f, 48f));
        Button button = background.SceneObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            Label(background.SceneObject, "Label", Place.Fill(16f, 8f, 16f, 8f), label, fontSize, Color.White);
        }
        if (onClick is not null)
        {
            button.Clicked += onClick;
        }
        return button;
    }

    /// <summary>A call level data would bind: <paramref name="method"/> of <paramref name="target"/>, kept when the object is copied.</summary>
    public static void Bind(Button button, Component target, string method) =>
        button.OnClick.Add(new UICall { Target = target, Method = method });

    public static SceneObject Group(SceneObject parent, string name, Place place) => Rect(parent, name, place).SceneObject;
}
