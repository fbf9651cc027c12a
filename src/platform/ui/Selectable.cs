using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>A control the pointer can use: a button, slider or toggle. Tints the graphic on its object.</summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the control takes input; an uninteractable one shows its disabled look.</summary>
    public bool Interactable = true;

    public Color NormalColor = Color.White;

    public Color HoverColor = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the look; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    public SelectionState State { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    internal Graphic? Tinted => TargetGraphic ?? SceneObject.GetComponent<Graphic>();

    internal Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Hover => HoverColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>
    /// Raised when the control is touched and let go while it takes no input (not interactable), so the
    /// game can say why nothing happened instead of staying silent.
    /// </summary>
    public event Action? Refused;

    internal void RaiseRefused() => Refused?.Invoke();

    /// <summary>The pointer went down on the control (the UI module calls this).</summary>
    internal virtual void PointerDown(Vector2 screen) { }

    internal virtual void PointerDrag(Vector2 screen) { }

    /// <summary>The pointer went up over the control it went down on.</summary>
    internal virtual void PointerClick() { }

    protected internal override void OnDisable()
    {
        State = SelectionState.Normal;
        if (Tinted is { } g)
        {
            g.StateTint = Color.White;
        }
    }
}
