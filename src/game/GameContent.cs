using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;
using Drillway.Screens.Layout;

namespace Drillway;

/// <summary>Makes the game's scenes, levels, templates and materials, the files under content/, known to an engine.</summary>
internal static class GameContent
{
    /// <summary>The content folder next to the game's binaries.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder the game reads: the shipped one unless --content named another.</summary>
    public static string Root { get; set; } = Shipped;

    /// <summary>The library installed last: scenes and templates by name.</summary>
    public static ContentLibrary? Library { get; private set; }

    /// <summary>The level files installed last.</summary>
    public static Level.Build.LevelSource? Levels { get; private set; }

    /// <summary>
    /// Reads and checks every content file the way loading would, before anything opens: one line per
    /// problem, each naming its file and place. Empty when all is well.
    /// </summary>
    public static List<string> Check(string firstScene, string? root = null)
    {
        root ??= Root;
        var problems = new List<string>();
        // The named assets any host makes known, so the files' references to them resolve.
        Meshes.Install();
        Materials.Install();
        InstallNamedAssets();
        Collect(problems, "materials/", () => MaterialFiles.LoadFolder(Path.Combine(root, "materials")));
        ContentLibrary? library = null;
        Collect(problems, "content/", () => library = new ContentLibrary(root, typeof(GameContent).Assembly, typeof(Component).Assembly));
        if (library is not null)
        {
            if (!library.HasScene(firstScene))
            {
                problems.Add($"scenes/{firstScene}{ContentLibrary.SceneSuffix}: the first scene is missing, so the game's install is broken.");
            }
            foreach (string scene in library.SceneNames.Order(StringComparer.Ordinal))
            {
                Collect(problems, $"scenes/{scene}{ContentLibrary.SceneSuffix}", () => library.PrepareScene(scene));
            }
            foreach (string template in library.TemplateNames.Order(StringComparer.Ordinal))
            {
                Collect(problems, $"templates/{template}{ContentLibrary.TemplateSuffix}", () => library.PrepareTemplate(template));
            }
            var levels = new Level.Build.LevelSource(Path.Combine(root, "levels"), library);
            foreach (string level in levels.LevelNames.Order(StringComparer.Ordinal))
            {
                Collect(problems, $"levels/{level}{Level.Build.LevelSource.Suffix}", () => levels.PrepareScene(level));
            }
        }
        Collect(problems, "catalogue/" + Store.CatalogueData.CatalogueFileName, () => Store.CatalogueData.ReadCatalogue(Path.Combine(root, "catalogue")));
        Collect(problems, "catalogue/" + Store.CatalogueData.KeyChestsFileName, () => Store.CatalogueData.ReadKeyChests(Path.Combine(root, "catalogue")));
        // A file that several scenes use is named once per problem.
        return problems.Distinct(StringComparer.Ordinal).ToList();
    }

    private static void Collect(List<string> problems, string file, Action check)
    {
        try
        {
            check();
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
        }
#pragma warning disable CA1031 // Whatever a hostile file makes the reader throw is reported against that file, not a crash.
        catch (Exception e)
#pragma warning restore CA1031
        {
            problems.Add($"{file}: cannot be read ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>The game's pictures, sound recipes and animator controllers, which content files name.</summary>
    private static void InstallNamedAssets()
    {
        GameSprites.Register();
        Services.Sounds.SoundMix.Install();
        Services.Sounds.MusicPlayer.PrepareMenu();
        AnimationRecipes.Install();
        Assets.Register(BuilderAnimation.Name, BuilderAnimation.Make());
    }

    public static ContentLibrary Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Named assets first: files refer to sound recipes, animator controllers and materials by name.
        InstallNamedAssets();
        if (engine.GetModule<Platform.Audio.AudioModule>() is { } audio)
        {
            Services.Sounds.SoundMix.Apply(audio.Mixer);
        }
        MaterialFiles.LoadFolder(Path.Combine(Root, "materials"));
        var library = new ContentLibrary(Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        engine.Scenes.AddSource(library);
        Levels = new Level.Build.LevelSource(Path.Combine(Root, "levels"), library);
        engine.Scenes.AddSource(Levels);
        Library = library;
        // Each opens one screen in a known state, built in code around the real screens.
        Screens.Preview.ScreenPreviews.Register(engine);
        return library;
    }
}
