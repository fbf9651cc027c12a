namespace Drillway.Level.Build;

/// <summary>
/// The named materials the level builder draws its own parts with (scenery pieces, the finish lines,
/// the walls' stand-ins), so the launch check can make sure a materials file has each before a level
/// needs it. A test builds every piece and a level and holds this list to what they ask for.
/// </summary>
internal static class LevelMaterials
{
    /// <summary>Each scenery piece's materials.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> OfPiece = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Tree"] = ["Trunk", "Leaves"],
        ["Cone"] = ["Cone", "Reflective"],
        ["Rock"] = ["Rock"],
        ["Cactus"] = ["Cactus", "CactusFlower"],
        ["Pine"] = ["Trunk", "Pine", "Snow"],
        ["Snowman"] = ["Snow", "Cone", "BarrelBand"],
        ["Building"] = ["Building", "BuildingDark", "Window"],
        ["Lamp"] = ["BuildingDark", "LampLight"],
        ["Sign"] = ["BuildingDark", "Sign", "SignMark"],
        ["Digger"] = ["Digger", "DiggerDark"],
        ["Car"] = ["CarCream", "DiggerDark"],
        ["Hydrant"] = ["Hydrant"],
    };

    /// <summary>What each look lines the track with besides its pieces: fences, grass, pebbles, barriers, mounds, the city's pavement, blocks and cars.</summary>
    public static readonly string[] OfProps =
    [
        "FenceWood", "FenceGrey", "Grass/Meadow", "Grass/Desert", "Grass/Quarry", "Barrier", "Sidewalk",
        "Facade/Brick", "Facade/Sand", "Facade/Blue", "CarRed", "CarBlue",
    ];

    /// <summary>The finish line, the bonus finish and the bonus stretch's marks.</summary>
    public static readonly string[] OfTrack = ["Finish", "FinishLight", "Bonus", "BonusLight"];

    /// <summary>Every material with what needs it, for a problem's words.</summary>
    public static IEnumerable<(string Material, string User)> All()
    {
        foreach ((string piece, string[] materials) in OfPiece)
        {
            foreach (string material in materials)
            {
                yield return (material, $"the scenery piece \"{piece}\"");
            }
        }
        foreach (string material in OfProps)
        {
            yield return (material, "the props beside the track");
        }
        foreach (string material in OfTrack)
        {
            yield return (material, "the finish lines and the bonus stretch");
        }
        foreach (PieceKind kind in PieceKind.All)
        {
            yield return (kind.Material, $"the stand-ins of {kind.Name} walls");
        }
        foreach (string part in LevelFileRules.PaletteParts)
        {
            yield return ($"{LevelTrack.DefaultPalette}/{part}", "the track of a level without a palette of its own");
        }
    }
}
