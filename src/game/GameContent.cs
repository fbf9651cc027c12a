using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Run;

namespace Drillway;

/// <summary>Makes the game's scenes, templates and materials, the files under content/, known to an engine.</summary>
internal static class GameContent
{
    /// <summary>The content folder next to the game's binaries.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The library installed last: scenes and templates by name.</summary>
    public static ContentLibrary? Library { get; private set; }

    public static ContentLibrary Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Named assets first: files refer to sound recipes, animator controllers and materials by name.
        SoundRecipes.Install();
        AnimationRecipes.Install();
        Assets.Register(BuilderAnimation.Name, BuilderAnimation.Make());
        MaterialFiles.LoadFolder(Path.Combine(Root, "materials"));
        var library = new ContentLibrary(Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        engine.Scenes.AddSource(library);
        Library = library;
        // Each opens one screen in a known state, built in code around the real screens.
        Screens.ScreenPreviews.Register(engine);
        return library;
    }
}
