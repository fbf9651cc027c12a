/*
 * Compares the material names the level builder reports while it draws with the lists in
 * LevelMaterials. The constructor loads the material files and hangs a listener on the static
 * LevelParts.MaterialNamed, which gathers names into _named. A test then builds a piece or loads a
 * level and checks what was gathered.
 */
using System.Numerics;
using Drillway.Level.Build;
using Drillway.Platform.Render;

namespace Drillway.Tests.Level;

/// <summary>The materials the launch check makes sure of are the ones the level builder draws with.</summary>
public sealed class LevelMaterialsTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly HashSet<string> _named = new(StringComparer.Ordinal);

    public LevelMaterialsTests()
    {
        MaterialFiles.LoadFolder(Path.Combine(GameContent.Root, "materials"));
        LevelParts.MaterialNamed = name => _named.Add(name);
    }

    public void Dispose()
    {
        // The hook is static and outlives this object, so leaving it set would send later tests'
        // names into a finished test's set.
        LevelParts.MaterialNamed = null;
        _game.Dispose();
    }

    public static TheoryData<string> Pieces => [.. Scenery.PieceNames];

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_scenery_piece_is_drawn_with_the_materials_listed_for_it(string piece)
    {
        Scenery.Decor(piece, Vector3.Zero);
        // Equality works both ways: an unlisted material fails, and so does a listed one the piece
        // no longer uses.
        Assert.Equal(LevelMaterials.OfPiece[piece].Order(StringComparer.Ordinal), _named.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_installed_level_is_drawn_with_listed_materials_and_its_palette_only()
    {
        GameContent.Install(_game.Engine);
        var listed = LevelMaterials.All().Select(m => m.Material).ToHashSet(StringComparer.Ordinal);
        foreach (string level in GameContent.Levels!.LevelNames.Order(StringComparer.Ordinal))
        {
            // Emptied before the load, so a failure names the level that really drew the material.
            _named.Clear();
            _game.Engine.Scenes.LoadNow(level);
            string? palette = GameContent.Levels.Checked(level).Look?.Palette;
            Assert.All(_named, m => Assert.True(listed.Contains(m) || (palette is not null && m.StartsWith(palette + "/", StringComparison.Ordinal)), $"{level} is drawn with \"{m}\", which the launch check does not know of"));
        }
    }
}
