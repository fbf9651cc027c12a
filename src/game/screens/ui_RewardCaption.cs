using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Progress;
using Drillway.Store;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens;

/// <summary>
/// Shows the "new item" caption while the showcase shows a won item (the win window hides it at
/// set-up), and dresses the showcase as a card of the item's kind: its colour, the picture's
/// background and the kind's name on the card and in the caption.
/// </summary>
public sealed class ui_RewardCaption : Component
{
    public ShowcaseView? View;

    /// <summary>The caption's text ("NEW SKIN!").</summary>
    public Text? Caption;

    /// <summary>The card the item's picture sits on.</summary>
    public Image? Card;

    /// <summary>The kind's name written on the card.</summary>
    public Text? Kind;

    /// <summary>The showcase's camera, whose background is the card's inner colour.</summary>
    public Camera? Camera;

    private StoredItemType? _dressed;

    protected override void OnAfterFrame()
    {
        bool showing = View is not null && View.IsAlive && View.showing;
        Transform.LocalScale = showing ? Vector3.One : Vector3.Zero;
        StoredItemType? kind = showing ? View!.CurrentItem?.Type : null;
        if (kind is { } k && k != _dressed)
        {
            Dress(k);
        }
        _dressed = kind;
    }

    private void Dress(StoredItemType kind)
    {
        (Color edge, Color inner, string name) = LookOf(kind);
        if (Card is not null)
        {
            Card.Color = edge;
        }
        if (Camera is not null)
        {
            Camera.BackgroundColor = inner;
        }
        if (Kind is not null)
        {
            Kind.Value = name;
        }
        if (Caption is not null)
        {
            Caption.Value = "NEW " + name + "!";
        }
    }

    /// <summary>Each kind's card: skins blue, drills orange, extras purple.</summary>
    public static (Color Edge, Color Inner, string Name) LookOf(StoredItemType kind) => kind switch
    {
        StoredItemType.Drill => (new Color(0.93f, 0.45f, 0.1f), new Color(1f, 0.83f, 0.6f), "DRILL"),
        StoredItemType.Accessory => (new Color(0.55f, 0.3f, 0.85f), new Color(0.86f, 0.78f, 1f), "EXTRA"),
        _ => (new Color(0.2f, 0.45f, 0.9f), new Color(0.75f, 0.86f, 1f), "SKIN"),
    };
}
