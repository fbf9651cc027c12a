using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Progress;

/// <summary>
/// The player's own levels: the level files in the data directory's levels/ folder, played from
/// the menu's "MY LEVELS" list. Each is a scene named "my:" and its file's name, so it never takes
/// a campaign level's name; names are looked up among the files found, never used as paths.
/// </summary>
public static class PlayerLevels
{
    public const string Prefix = "my:";

    public const string FolderName = "levels";

    /// <summary>The player's levels of the running engine, or null when it has none.</summary>
    public static LevelSource? Source { get; private set; }

    private static int _generation;

    /// <summary>Makes the levels of <paramref name="dataDirectory"/>/levels known to the engine (nothing when the folder is missing).</summary>
    public static void Install(Engine engine, string? dataDirectory, ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Source = null;
        if (dataDirectory is null || !Directory.Exists(Path.Combine(dataDirectory, FolderName)))
        {
            return;
        }
        var source = new LevelSource(Path.Combine(dataDirectory, FolderName), library, Prefix);
        engine.Scenes.AddSource(source);
        Source = source;
        _generation = Engine.Generation;
    }

    /// <summary>The scene names of the player's levels, in name order (empty when there are none, or they belong to another engine).</summary>
    public static List<string> Scenes() =>
        Source is { } source && _generation == Engine.Generation ? [.. source.LevelNames.Order(StringComparer.OrdinalIgnoreCase)] : [];

    /// <summary>The name the list shows for a scene.</summary>
    public static string Title(string scene) => scene.StartsWith(Prefix, StringComparison.Ordinal) ? scene[Prefix.Length..] : scene;
}
