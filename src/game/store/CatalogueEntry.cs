using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Store;

/// <summary>One item of the game's catalogue: its recipe, its model and its icon.</summary>
public sealed class CatalogueEntry
{
    public required ItemRecipe Recipe { get; init; }

    /// <summary>The model template, named after the item.</summary>
    public required SceneObject Model { get; init; }

    public required Sprite Icon { get; init; }

    /// <summary>A UI object showing <see cref="Icon"/>, copied wherever the item is shown as won.</summary>
    public required SceneObject IconTemplate { get; init; }

    public string Name => Recipe.Name;
}
