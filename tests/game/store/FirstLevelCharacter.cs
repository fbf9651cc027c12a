/*
 * Shared setup for tests on the real first level: it installs the game's content, loads the first
 * scene, steps it three times and only then looks up the character and its wardrobe.
 */
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Store;

namespace Drillway.Tests.Store;

/// <summary>The first scene loaded in a fresh engine, with the first level's character dressed by its wardrobe.</summary>
public abstract class FirstLevelCharacter : IDisposable
{
    protected FirstLevelCharacter()
    {
        GameContent.Install(Game.Engine);
        Game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        Game.Step(3);
        Character = SceneObject.FindObjectOfType<CharController>()!;
        Changer = Character.GetComponentInChildren<SkinChanger>()!;
    }

    /// <summary>
    /// Created by its initialiser, which runs before the constructor body that needs the engine.
    /// </summary>
    protected GameFixture Game { get; } = new();

    protected CharController Character { get; }

    protected SkinChanger Changer { get; }

    /// <summary>
    /// Read through the progress singleton at each use, so it needs the loaded game.
    /// </summary>
    protected static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
