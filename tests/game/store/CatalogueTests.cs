using Drillway.Platform.Render;
using Drillway.Store;

namespace Drillway.Tests.Store;

public sealed class CatalogueTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drillway-catalogue").FullName;

    [Theory]
    [InlineData("""{ "items": [ { "name": "A", "type": "Skin", "style": "HardHat" }, { "name": "A", "type": "Drill", "style": "Jack" } ] }""", "is used twice")]
    [InlineData("""{ "items": [ { "name": "A", "type": "Skin", "style": "Tophat" } ] }""", "'Tophat' is not a Skin style")]
    [InlineData("""{ "items": [ { "type": "Skin", "style": "HardHat" } ] }""", "needs a name")]
    [InlineData("""{ "items": [ { "name": "A", "type": "Hat", "style": "HardHat" } ] }""", "items.json: $.items[0].type")]
    [InlineData("""{ "items": [ """, "items.json")]
    public void A_broken_catalogue_file_is_refused_with_the_place_and_the_problem(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "items.json"), json);
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CatalogueData.ReadCatalogue(_folder));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CatalogueData.ReadKeyChests(_folder));
        Assert.Contains("key-chests.json: the file is missing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_catalogue_has_enough_of_every_kind_each_with_a_model_and_an_icon_from_it()
    {
        IReadOnlyList<CatalogueEntry> entries = GameCatalogue.Entries;
        int Count(StoredItemType type) => entries.Count(e => e.Recipe.Type == type && e.Recipe.Style != "None");
        Assert.True(Count(StoredItemType.Skin) >= 8);
        Assert.True(Count(StoredItemType.Drill) >= 5);
        Assert.True(Count(StoredItemType.Accessory) >= 6);
        Assert.Contains(entries, e => e.Name == PlayerStats.DefaultSkin);
        Assert.Contains(entries, e => e.Name == PlayerStats.DefaultDrill);
        Assert.Contains(entries, e => e.Name == PlayerStats.NoAccessory);
        foreach (CatalogueEntry entry in entries.Where(e => e.Recipe.Style != "None"))
        {
            Assert.Equal(entry.Name, entry.Model.Name);
            Assert.NotEmpty(entry.Model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            byte[] rgba = entry.Icon.Texture.Rgba;
            int opaque = Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[i * 4 + 3] > 200);
            Assert.InRange(opaque, rgba.Length / 4 / 20, rgba.Length / 4 * 9 / 10);
        }
        foreach (StoredItemType type in Enum.GetValues<StoredItemType>())
        {
            Assert.Contains(entries, e => e.Recipe.Type == type && e.Recipe.List == CatalogueList.Store);
            Assert.Contains(entries, e => e.Recipe.Type == type && e.Recipe.List == CatalogueList.Chest);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
