using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway;

/// <summary>Makes the game's scenes and templates, the files under content/, known to an engine.</summary>
internal static class GameContent
{
    /// <summary>The content folder next to the game's binaries.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The library installed last: scenes and templates by name.</summary>
    public static ContentLibrary? Library { get; private set; }

    public static ContentLibrary Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Named assets first: files refer to sound recipes and animator controllers by name.
        SoundRecipes.Install();
        AnimationRecipes.Install();
        Level.Palette.Install();
        var library = new ContentLibrary(Root, typeof(GameContent).Assembly, typeof(Component).Assembly);
        engine.Scenes.AddSource(library);
        // The demo is still built in code; it can move to a file under content/scenes now that files load.
        engine.Scenes.Register(Demo.DemoScene.Name, Demo.DemoScene.Build);
        Library = library;
        // Built in code until scene files load; then it moves to a file under content/.
        engine.Scenes.Register(Demo.DemoScene.Name, Demo.DemoScene.Build);
        Screens.ScreenPreviews.Register(engine);
        return library;
    }
}
