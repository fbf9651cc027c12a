using Drillway.Platform.Animation;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;

namespace Drillway;

/// <summary>Makes the game's scenes known to an engine.</summary>
internal static class GameContent
{
    public static void Install(Engine engine)
    {
        SoundRecipes.Install();
        AnimationRecipes.Install();
        // Until the content files load, the first scene is an empty placeholder.
        engine.Scenes.Register(GameLauncher.FirstScene, () => _ = new SceneObject("Placeholder"));
    }
}
