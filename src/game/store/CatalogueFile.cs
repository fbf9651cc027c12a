namespace Drillway.Store;

/// <summary>The catalogue file: price steps and every item.</summary>
public sealed class CatalogueFile
{
    public int SkinsPriceStep = 100;

    public int DrillsPriceStep = 100;

    public int AccessoriesPriceStep = 100;

    public List<ItemRecipe> Items = [];
}
