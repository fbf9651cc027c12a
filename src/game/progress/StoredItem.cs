using Drillway.Platform.Core;

namespace Drillway.Progress;

/// <summary>One catalogue item. Its identity is the name of its model object.</summary>
public sealed class StoredItem
{
    /// <summary>The item's model; its name is the item's name.</summary>
    public SceneObject? Item;

    /// <summary>The item's icon, shown when it is won from a key chest.</summary>
    public SceneObject? ItemIcon;

    /// <summary>Whether the player owns it; worked out from the progress record when the catalogue starts.</summary>
    public bool isPurchased;

    public StoredItemType Type;

    /// <summary>The name of <see cref="Item"/>, or empty text when it is not set.</summary>
    public string Name => Item?.Name ?? "";
}
