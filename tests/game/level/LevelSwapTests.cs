using System.Reflection;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Services.Sounds;

namespace Drillway.Tests.Level;

/// <summary>Level changes as the window makes them (faded, the next level built in parts under the cover) leave nothing of the level before.</summary>
public sealed class LevelSwapTests : IDisposable
{
    private static readonly FieldInfo LoadedListeners = typeof(SceneManager).GetField(nameof(SceneManager.SceneLoaded), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly GameFixture _game = new();

    public LevelSwapTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Engine.Scenes.TransitionSeconds = 0.2f;
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Loads a level with the window's fade and runs it a second past the fade-in.</summary>
    private void Play(string level)
    {
        _game.Engine.Scenes.Load(level);
        Assert.True(_game.Host.RunUntil(() => _game.Engine.Scenes.ActiveSceneName == level && _game.Engine.Scenes.FadeCover == 0f, 120));
        _game.Step(60);
    }

    /// <summary>What the world holds: live components, scene objects, physics bodies and colliders, renderers drawn, scene-load listeners, music voices.</summary>
    private (int Components, int Objects, int Bodies, int Colliders, int Renderers, int Listeners, int MusicSources) Held()
    {
        Engine engine = _game.Engine;
        PhysicsWorld? physics = engine.GetModule<PhysicsWorld>();
        return (
            engine.ComponentCount,
            engine.Scenes.LoadedScenes.Sum(s => s.RootObjects.Sum(o => o.GetComponentsInChildren<Platform.Core.Transform>(includeInactive: true).Count)),
            physics?.BodyCount ?? 0,
            physics?.ColliderCount ?? 0,
            MeshRenderer.SwitchedOn.Count,
            (LoadedListeners.GetValue(engine.Scenes) as Delegate)?.GetInvocationList().Length ?? 0,
            SceneObject.FindObjectOfType<MusicPlayer>()!.SceneObject.GetComponents<AudioSource>().Count);
    }

    [Fact]
    public void A_level_played_again_after_another_day_holds_what_it_held_the_first_time()
    {
        Play("Day1_Level5");
        var first = Held();
        Play("Day2_Level1");
        Assert.NotEqual(first, Held());
        Play("Day1_Level5");
        Assert.Equal(first, Held());
    }
}
