using Drillway.Progress;

namespace Drillway.Store;

/// <summary>One item of the catalogue file: its identity, list and the recipe of its model.</summary>
public sealed class ItemRecipe
{
    public string Name = "";

    public StoredItemType Type;

    public CatalogueList List;

    public string Style = "";

    public string Primary = "#ffffff";

    public string Secondary = "#808080";

    public string Trim = "#e0e0e0";

    public string Pants = "#303040";

    public string Hat = "#ffd21f";

    public string Skin = "#f1c8a0";
}
