namespace Drillway.Store;

/// <summary>Which list of the catalogue holds an item.</summary>
public enum CatalogueList
{
    Store,
    Chest,
}
