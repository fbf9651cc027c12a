/*
 * Builds the demo's user interface in code and ties its controls to the scene's sun. Build creates
 * a canvas, then adds each widget through three helpers: Rect makes a child object with its
 * layout, while Picture and Label put an image or a text on it. The toggle and the slider take
 * their starting state from the light they are given and write back to that same light when the
 * user changes them. The filling bar and coin are driven separately, by a DemoFiller component on
 * the panel that runs every frame.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;

namespace Drillway.Demo;

/// <summary>
/// The demo's on-screen panel: a title, a bar and a coin that fill over time, a button that counts
/// taps, a toggle that switches the sun's shadows and a slider that sets its strength.
/// </summary>
internal static class DemoPanel
{
    private static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    private static readonly Color Accent = new(1f, 0.55f, 0.2f);
    /// <summary>
    /// The same colour as Ink at 18 % opacity, so empty tracks and the toggle's box look like a
    /// faint wash of the text colour.
    /// </summary>
    private static readonly Color Track = new(0.16f, 0.18f, 0.26f, 0.18f);

    /// <summary>
    /// The sun must already have its strength and shadow setting, because both are read here once
    /// to set up the controls. A later change made to the light elsewhere does not move them.
    /// </summary>
    public static void Build(Light sun)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();

        // The money counter, top left, like the game's.
        RectTransform money = Rect(canvasObject, "Money", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -60f), new(360f, 110f));
        Picture(money.SceneObject, "RoundedPanel", new Color(0f, 0f, 0f, 0.35f));
        // The coin covers 14 to 98 from the counter's left edge, which is why the amount beside it
        // starts at 110.
        Image coinIcon = Picture(Rect(money.SceneObject, "Coin", new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(14f, 0f), new(84f, 84f)).SceneObject, "Coin", Color.White);
        coinIcon.PreserveAspect = true;
        // With the anchors stretched over the parent, the size is a difference from it: 360 - 120
        // leaves 240, so the text runs from 110 to 350.
        Label(Rect(money.SceneObject, "Amount", Vector2.Zero, Vector2.One, new(0f, 0.5f), new(110f, 0f), new(-120f, 0f)).SceneObject, "$ 1250", 64f, Color.White, TextAlignment.MiddleLeft);

        // The panel along the bottom, stretched across with a margin.
        RectTransform panel = Rect(canvasObject, "Panel", new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 50f), new(-80f, 640f));
        Picture(panel.SceneObject, "RoundedPanel", new Color(1f, 1f, 1f, 0.92f));
        Label(Rect(panel.SceneObject, "Title", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -30f), new(-80f, 90f)).SceneObject, "Drill the wall!", 72f, Ink, TextAlignment.MiddleCenter).Bold = true;

        // A bar that fills over time, with a coin that fills radially beside it.
        RectTransform bar = Rect(panel.SceneObject, "Bar", new(0f, 1f), new(1f, 1f), new(0f, 1f), new(50f, -150f), new(-250f, 60f));
        Picture(bar.SceneObject, "Pill", Track);
        // The fill covers the whole bar at all times; its FillAmount decides how much of it is
        // drawn, so the rectangle itself never has to be resized.
        Image fill = Picture(Rect(bar.SceneObject, "Fill", Vector2.Zero, Vector2.One, new(0f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject, "Pill", Accent);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        Image radial = Picture(Rect(panel.SceneObject, "RadialCoin", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-50f, -130f), new(110f, 110f)).SceneObject, "Coin", Color.White);
        radial.Filled = true;
        radial.FillMethod = FillMethod.Radial;
        // One filler drives both images from one clock, which keeps the bar and the coin in step.
        DemoFiller filler = panel.SceneObject.AddComponent<DemoFiller>();
        filler.Bar = fill;
        filler.Radial = radial;

        // A button that counts taps.
        RectTransform buttonRect = Rect(panel.SceneObject, "Button", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(50f, -260f), new(440f, 140f));
        Image buttonImage = Picture(buttonRect.SceneObject, "Pill", Accent);
        Button button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.PressedColor = new Color(0.8f, 0.7f, 0.7f);
        Text buttonLabel = Label(Rect(buttonRect.SceneObject, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject, "Tap me", 60f, Color.White, TextAlignment.MiddleCenter);
        buttonLabel.Bold = true;
        // The handler captures this local, so the count lives as long as the button's handler and
        // begins at zero for each panel built.
        int taps = 0;
        // The count goes up before it is shown, so the first tap reads "Taps: 1".
        button.Clicked += () => buttonLabel.Value = $"Taps: {++taps}";

        // A toggle that switches the sun's shadows.
        RectTransform toggleRect = Rect(panel.SceneObject, "Shadows", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-50f, -270f), new(420f, 120f));
        RectTransform box = Rect(toggleRect.SceneObject, "Box", new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(100f, 100f));
        Image boxImage = Picture(box.SceneObject, "RoundedPanelSmall", Track);
        // A size of -16 on stretched anchors insets the checkmark by 8 on each side of the box.
        Image check = Picture(Rect(box.SceneObject, "Check", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-16f, -16f)).SceneObject, "Checkmark", Accent);
        Label(Rect(toggleRect.SceneObject, "Label", Vector2.Zero, Vector2.One, new(0f, 0.5f), new(125f, 0f), new(-125f, 0f)).SceneObject, "Shadows", 56f, Ink, TextAlignment.MiddleLeft);
        Toggle toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = check;
        // Shows the light's present state without raising ValueChanged, so building the panel does
        // not count as a user's change.
        toggle.SetIsOnWithoutNotify(sun.Shadows);
        toggle.ValueChanged += on => sun.Shadows = on;

        // A slider that sets how strong the sunlight is.
        Label(Rect(panel.SceneObject, "SunLabel", new(0f, 0f), new(0f, 0f), new(0f, 0f), new(50f, 150f), new(300f, 80f)).SceneObject, "Sunlight", 56f, Ink, TextAlignment.MiddleLeft);
        RectTransform sliderRect = Rect(panel.SceneObject, "Slider", new(0f, 0f), new(1f, 0f), new(0f, 0f), new(50f, 60f), new(-100f, 70f));
        Picture(Rect(sliderRect.SceneObject, "Track", new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0f, 24f)).SceneObject, "Pill", Track);
        RectTransform sliderFill = Rect(sliderRect.SceneObject, "Fill", new(0f, 0.5f), new(1f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(0f, 24f));
        Picture(sliderFill.SceneObject, "Pill", Accent);
        RectTransform handle = Rect(sliderRect.SceneObject, "Handle", new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(70f, 70f));
        Image handleImage = Picture(handle.SceneObject, "Circle", Color.White);
        Slider slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = sliderFill;
        slider.HandleRect = handle;
        slider.MinValue = 0.2f;
        slider.MaxValue = 1.4f;
        // The range is set first, so the starting strength is placed within its final limits. The
        // handler is added afterwards, so this assignment cannot write back to the sun.
        slider.Value = sun.Intensity;
        slider.ValueChanged += v => sun.Intensity = v;
        // The slider's own rectangle takes the drags; it stays invisible.
        Picture(sliderRect.SceneObject, "White", Color.Clear);
    }

    /// <summary>
    /// Position is the pivot's offset from the anchors. Size is absolute on an axis where both
    /// anchors are equal, and is added to the anchors' span where they differ.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = sizeDelta;
        return r;
    }

    /// <summary>
    /// The sprite is looked up by name among the loaded assets, so those must be in place before
    /// the panel is built.
    /// </summary>
    private static Image Picture(SceneObject o, string sprite, Color color)
    {
        Image image = o.AddComponent<Image>();
        image.Sprite = Assets.Get<Sprite>(sprite);
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Returns the text so that a caller can go on to make it bold or, as the button does, rewrite
    /// it later.
    /// </summary>
    private static Text Label(SceneObject o, string value, float size, Color color, TextAlignment alignment)
    {
        Text text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}

/// <summary>Fills the demo's bar and coin over and over, three seconds a round.</summary>
internal sealed class DemoFiller : Component
{
    public Image? Bar;

    public Image? Radial;

    public float Seconds = 3f;

    private float _time;

    protected override void OnFrame()
    {
        // The remainder carries any overshoot into the next round: with 3 seconds a round, 2.99
        // plus a frame of 0.02 becomes 0.01, not zero, so rounds keep their length.
        _time = (_time + Time.DeltaTime) % Seconds;
        float amount = _time / Seconds;
        if (Bar is not null)
        {
            Bar.FillAmount = amount;
        }
        if (Radial is not null)
        {
            Radial.FillAmount = amount;
        }
    }
}
