using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render.Backend;

namespace Drillway.Platform.UI;

/// <summary>
/// Runs the UI each frame: lays out every active canvas, hit-tests the pointer or first touch
/// top-most first, presses, clicks, drags and flips controls, and (when drawing) draws the canvases
/// in hierarchy order over the 3D picture. Add it after the input module and after the renderer.
/// </summary>
/// <remarks>
/// A graphic that takes hits swallows the pointer even when its control is not interactable: a tap on
/// a greyed-out button does nothing, rather than reaching whatever lies behind it.
/// A click is a release over the same control the press went down on.
/// </remarks>
public sealed class UIModule : EngineModule
{
    private readonly List<Canvas> _sorted = [];
    private readonly List<Selectable> _selectables = new(64);
    private readonly UIDrawer? _drawer;
    private readonly LeavingBranches _leaving = new();
    private UIDrawItem[] _items = new UIDrawItem[256];
    private int _itemCount;
    private bool _wasHeld;
    private Scene? _preparedFor;
    private Selectable? _pressed;

    /// <summary>The unclickable control the pointer went down on, told if it comes up on it too.</summary>
    private Selectable? _refusing;

    /// <param name="draw">Draw with raylib in the render step (the window host); off for headless runs.</param>
    public UIModule(bool draw = false)
    {
        BuiltInSprites.Register();
        if (draw)
        {
            _drawer = new UIDrawer();
        }
    }

    public bool Draws => _drawer is not null;

    /// <summary>
    /// Any button or toggle of this engine was clicked (after the control's own handlers ran), a tab
    /// already on included: interface sounds hang on this.
    /// </summary>
    public event Action<Selectable>? ControlClicked;

    internal void RaiseControlClicked(Selectable control) => ControlClicked?.Invoke(control);

    /// <summary>The control the pointer is over this frame (null when none or when a plain graphic covers it).</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The graphic the pointer hit this frame, top-most first.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>Whether the pointer is over a graphic that takes hits, so game controls can ignore it.</summary>
    public bool PointerOverUI => HitGraphic is not null;

    /// <summary>Graphics laid out in the last pass, in drawing order.</summary>
    public int GraphicCount => _itemCount;

    /// <summary>
    /// Keeps drawing <paramref name="branch"/>, just closed (inactive itself), for <paramref name="seconds"/>
    /// of real time as it fades out, with <paramref name="slide"/> (a rectangle in it) moving by
    /// <paramref name="slideBy"/> canvas units. Only the picture stays: the branch takes no pointer and
    /// its controls are left alone from the moment it closed. Reopening it ends the picture.
    /// </summary>
    public void DrawLeaving(SceneObject branch, float seconds, RectTransform? slide = null, Vector2 slideBy = default)
        => _leaving.Add(branch, seconds, slide, slideBy);

    /// <summary>Whether <paramref name="branch"/> is closed but still fading out on screen.</summary>
    public bool IsLeaving(SceneObject branch) => _leaving.Find(branch) is not null;

    public override void BeginFrame()
    {
        _leaving.Advance(Time.UnscaledDeltaTime);
        Layout();
        bool held = Input.Input.TouchCount > 0 || Input.Input.MouseButton;
        Vector2 pointer = Input.Input.TouchCount > 0 ? Input.Input.TouchPosition : Input.Input.MousePosition;
        HitGraphic = HitTest(pointer, out Selectable? under);
        Hovered = under;

        if (held && !_wasHeld)
        {
            _pressed = under is { IsUsable: true } ? under : null;
            _pressed?.PointerDown(pointer);
            _refusing = under is { IsUsable: false, IsActiveAndEnabled: true } ? under : null;
        }
        else if (held && _pressed is not null)
        {
            if (_pressed.IsUsable)
            {
                _pressed.PointerDrag(pointer);
            }
        }
        else if (!held && _wasHeld)
        {
            Selectable? pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed == under && pressed.IsUsable)
            {
                pressed.PointerClick();
            }
            else if (_refusing is not null && _refusing == under && !_refusing.IsUsable && _refusing.IsAlive)
            {
                _refusing.RaiseRefused();
            }
            _refusing = null;
        }
        _wasHeld = held;
        UpdateLooks(held);
    }

    public override void Render()
    {
        if (_drawer is null)
        {
            return;
        }
        PrepareScene();
        // Frame hooks ran since the input pass; lay out again so the picture shows this frame's UI.
        Layout();
        UpdateLooks(_wasHeld);
        _drawer.Draw(_items, _itemCount, Input.Input.ScreenHeight);
    }

    /// <summary>
    /// Uploads the pictures of a newly loaded scene's UI, hidden ones too, in the frame it arrives (behind
    /// the fade): the first upload of a picture can take tens of milliseconds under software OpenGL, too
    /// long for the frame that first shows it, such as the one a run starts in.
    /// </summary>
    private void PrepareScene()
    {
        Scene scene = Engine.Current.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _preparedFor))
        {
            return;
        }
        _preparedFor = scene;
        foreach (Image image in SceneObject.FindObjectsOfType<Image>(includeInactive: true))
        {
            if (image.Sprite is { } sprite)
            {
                UIDrawer.Prepare(sprite);
            }
        }
    }

    public override void Dispose()
    {
        _drawer?.Dispose();
        base.Dispose();
    }

    /// <summary>The graphics of the last pass, in drawing order.</summary>
    internal ReadOnlySpan<UIDrawItem> Drawn => _items.AsSpan(0, _itemCount);

    /// <summary>The controls of the last pass that can take the pointer.</summary>
    internal IReadOnlyList<Selectable> LaidOutControls => _selectables;

    /// <summary>Where and how opaque <paramref name="graphic"/> was laid out in the last pass; false when it was not.</summary>
    internal bool TryGetDrawn(Graphic graphic, out UIRect screen, out float alpha)
    {
        for (int i = 0; i < _itemCount; i++)
        {
            if (_items[i].Graphic == graphic)
            {
                screen = _items[i].Screen;
                alpha = _items[i].Alpha;
                return true;
            }
        }
        screen = default;
        alpha = 0f;
        return false;
    }

    /// <summary>The graphic that takes a hit at <paramref name="screen"/> and the control it belongs to.</summary>
    public Graphic? HitTest(Vector2 screen, out Selectable? control)
    {
        control = null;
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref UIDrawItem item = ref _items[i];
            if (item.Leaving || !item.Graphic.RaycastTarget || item.Alpha < CanvasGroup.BlocksFrom || !item.Screen.Contains(screen))
            {
                continue;
            }
            control = item.Graphic.GetComponentInParent<Selectable>();
            return item.Graphic;
        }
        return null;
    }

    /// <summary>Lays out every active root canvas, lowest sort order first, into the drawing list.</summary>
    public void Layout()
    {
        _itemCount = 0;
        _selectables.Clear();
        _sorted.Clear();
        foreach (Canvas c in Canvas.ActiveCanvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot)
            {
                continue;
            }
            InsertSorted(c);
        }
        if (_leaving.Count > 0)
        {
            foreach (Canvas c in _leaving.RootCanvases())
            {
                InsertSorted(c);
            }
        }
        foreach (Canvas c in _sorted)
        {
            if (c.SceneObject.ActiveSelf)
            {
                Visit(c.SceneObject, c.RootLayout(), 1f, null);
            }
            else if (_leaving.Find(c.SceneObject) is { } leaving)
            {
                Visit(c.SceneObject, Slid(c.RootLayout(), c.SceneObject.GetComponent<RectTransform>(), leaving), leaving.Alpha, leaving);
            }
        }
    }

    /// <summary>Stable: equal orders keep the order they were enabled in, leaving canvases after them.</summary>
    private void InsertSorted(Canvas c)
    {
        int at = _sorted.Count;
        while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder)
        {
            at--;
        }
        _sorted.Insert(at, c);
    }

    /// <summary>The layout of <paramref name="rect"/>, moved when it is the sliding part of a leaving branch.</summary>
    private static UILayout Slid(in UILayout layout, RectTransform? rect, LeavingBranches.Leaving? leaving)
    {
        if (leaving is null || rect is null || leaving.Slide != rect)
        {
            return layout;
        }
        Vector2 by = leaving.Offset * layout.Scale;
        UIRect s = layout.Screen;
        return layout with { Screen = new UIRect(s.X + by.X, s.Y + by.Y, s.Width, s.Height), Origin = layout.Origin + by };
    }

    /// <param name="leaving">Set inside a closed branch still fading out: drawn, never hit, its controls left alone.</param>
    private void Visit(SceneObject o, in UILayout layout, float alpha, LeavingBranches.Leaving? leaving)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            Component comp = components[i];
            if (comp is Graphic g && (leaving is null ? g.IsActiveAndEnabled : g.Enabled && g.IsAlive))
            {
                Add(new UIDrawItem(g, layout.Screen, layout.Scale.Y, alpha, leaving is not null));
            }
            else if (leaving is null && comp is Selectable s && s.IsAlive && alpha >= CanvasGroup.BlocksFrom)
            {
                _selectables.Add(s);
            }
        }
        TransformChildren children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (!child.IsAlive)
            {
                continue;
            }
            LeavingBranches.Leaving? inside = leaving;
            float childAlpha = alpha;
            if (!child.ActiveSelf)
            {
                if (_leaving.Count == 0 || _leaving.Find(child) is not { } closing)
                {
                    continue;
                }
                inside = closing;
                childAlpha *= closing.Alpha;
            }
            RectTransform? rect = child.GetComponent<RectTransform>();
            if (rect is null)
            {
                Visit(child, layout, childAlpha, inside);
            }
            else
            {
                Visit(child, Slid(rect.LayoutIn(layout), rect, inside), childAlpha, inside);
            }
        }
    }

    private void Add(in UIDrawItem item)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_itemCount++] = item;
    }

    private void UpdateLooks(bool held)
    {
        foreach (Selectable s in _selectables)
        {
            SelectionState state;
            if (!s.IsUsable)
            {
                state = SelectionState.Disabled;
            }
            else if (s == _pressed && held)
            {
                state = s == Hovered ? SelectionState.Pressed : SelectionState.Hover;
            }
            else if (s == Hovered && _pressed is null)
            {
                state = SelectionState.Hover;
            }
            else
            {
                state = SelectionState.Normal;
            }
            s.State = state;
            if (s.Tinted is { } g)
            {
                g.StateTint = s.TintFor(state);
            }
        }
    }
}

/// <summary>One graphic to draw: where, and how many pixels a canvas unit is.</summary>
/// <remarks><see cref="Leaving"/>: part of a closed branch fading out, drawn but never hit.</remarks>
internal readonly record struct UIDrawItem(Graphic Graphic, UIRect Screen, float Scale, float Alpha = 1f, bool Leaving = false);
