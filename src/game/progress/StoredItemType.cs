namespace Drillway.Progress;

/// <summary>The kind of a catalogue item. Anything that is not a skin or a drill counts as an accessory.</summary>
public enum StoredItemType
{
    Skin = 0,
    Drill = 1,
    Accessory = 2,
}
