/*
 * Smoke-tests the shipped content on a headless host: scenes and levels are listed from the
 * content folder, loaded by name and run for one frame, and the object templates are built. New
 * content is covered without editing the tests.
 */
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Progress;

namespace Drillway.Tests.Content;

public sealed class ShippedContentTests
{
    public static TheoryData<string> Scenes => [.. new ContentLibrary(GameContent.Root).SceneNames];

    public static TheoryData<string> Levels => [.. new Drillway.Level.Build.LevelSource(Path.Combine(GameContent.Root, "levels"), new ContentLibrary(GameContent.Root)).LevelNames];

    /// <summary>
    /// Both lists feed one test because a level is loaded by name through the same call as a scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    [MemberData(nameof(Levels))]
    public void Every_shipped_scene_loads_and_runs_a_frame(string scene)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost();
        GameContent.Install(host.Engine);

        host.Engine.Scenes.LoadNow(scene);
        host.Step();

        // The first scene hands over to the saved level at the end of its first frame.
        string expected = scene == GameLauncher.FirstScene ? SceneLoader.Instance!.GetCurrentDay()!.LevelName : scene;
        Assert.Equal(expected, host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_first_scene_is_content_and_every_template_builds()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost();
        ContentLibrary library = GameContent.Install(host.Engine);

        Assert.True(library.HasScene(GameLauncher.FirstScene));
        foreach (string template in library.TemplateNames)
        {
            // Getting a template must build it without placing it in the running world.
            Assert.False(library.GetTemplate(template).IsInWorld);
        }
    }
}
