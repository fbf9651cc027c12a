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
        IReadOnlyList<Material>? materials = null;
        Collect(problems, "materials/", () => materials = MaterialFiles.LoadFolder(Path.Combine(root, "materials")));
        ContentLibrary? library = null;
        Collect(problems, "content/", () => library = new ContentLibrary(root, typeof(GameContent).Assembly, typeof(Component).Assembly));
        if (library is not null)
        {
            if (!library.HasScene(firstScene))
            {
                problems.Add($"scenes/{firstScene}{ContentLibrary.SceneSuffix}: the first scene is missing, so the game's install is broken.");
            }
            // The files that read well on their own, whose whole the rules below look at.
            var readScenes = new HashSet<string>(StringComparer.Ordinal);
            var readTemplates = new HashSet<string>(StringComparer.Ordinal);
            foreach (string scene in library.SceneNames.Order(StringComparer.Ordinal))
            {
                if (Collect(problems, $"scenes/{scene}{ContentLibrary.SceneSuffix}", () => library.PrepareScene(scene)))
                {
                    readScenes.Add(scene);
                }
            }
            foreach (string template in library.TemplateNames.Order(StringComparer.Ordinal))
            {
                if (Collect(problems, $"templates/{template}{ContentLibrary.TemplateSuffix}", () => library.PrepareTemplate(template)))
                {
                    readTemplates.Add(template);
                }
            }
            var levels = new Level.Build.LevelSource(Path.Combine(root, "levels"), library);
            foreach (string level in levels.LevelNames.Order(StringComparer.Ordinal))
            {
                Collect(problems, $"levels/{level}{Level.Build.LevelSource.Suffix}", () => levels.PrepareScene(level));
            }
            // What a run needs of the files as a whole.
            if (readScenes.Contains(firstScene))
            {
                string file = $"scenes/{firstScene}{ContentLibrary.SceneSuffix}";
                Collect(problems, file, () => FirstSceneRules.CheckScene(ContentOutline.Read(Path.Combine(root, file), file), library, levels, problems));
            }
            if (readTemplates.Contains(Level.Build.LevelBuilder.PlayerTemplate))
            {
                string file = $"templates/{Level.Build.LevelBuilder.PlayerTemplate}{ContentLibrary.TemplateSuffix}";
                Collect(problems, file, () => FirstSceneRules.CheckBuilder(ContentOutline.Read(Path.Combine(root, file), file), library, problems));
            }
        }
        if (materials is not null)
        {
            CheckLevelMaterials(materials, Path.Combine(root, "materials"), problems);
        }
        Collect(problems, "catalogue/" + Store.CatalogueData.CatalogueFileName, () => Store.CatalogueData.ReadCatalogue(Path.Combine(root, "catalogue")));
        Collect(problems, "catalogue/" + Store.CatalogueData.KeyChestsFileName, () => Store.CatalogueData.ReadKeyChests(Path.Combine(root, "catalogue")));
        // A file that several scenes use is named once per problem.
        return problems.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>Runs one file's check; false when it found problems.</summary>
    private static bool Collect(List<string> problems, string file, Action check)
    {
        int before = problems.Count;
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
        return problems.Count == before;
    }

    // The materials the level builder draws with must come from this install's files (or be a
    // colour by its code), not only from whatever this process happened to register before.
    private static void CheckLevelMaterials(IReadOnlyList<Material> loaded, string folder, List<string> problems)
    {
        var known = loaded.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        string files = string.Join(", ", Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + MaterialFiles.Suffix).Select(Path.GetFileName).Order(StringComparer.Ordinal)
            : []);
        foreach (var missing in Level.Build.LevelMaterials.All().Where(m => !known.Contains(m.Material) && Platform.Render.Materials.Make(m.Material) is null).GroupBy(m => m.Material))
        {
            problems.Add($"materials/*{MaterialFiles.Suffix} ({(files.Length > 0 ? files : "no file")}): no file has the material \"{missing.Key}\", needed by {string.Join(" and ", missing.Select(m => m.User).Distinct())}");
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
