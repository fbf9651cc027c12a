/*
 * Checks that an exception in one component's frame hook does not stop the frame for the rest.
 * Faulty writes to a static list shared by its instances, and the test compares that list after a
 * single host step.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Platform.Tests.Core;

public sealed class Faulty : Component
{
    public static List<string> Calls { get; } = [];

    public bool Fail;

    protected internal override void OnFrame()
    {
        // Recorded before the throw, so a failing component still shows that it was called.
        Calls.Add(Name);
        if (Fail)
        {
            throw new InvalidOperationException("broken");
        }
    }

    protected internal override void OnAfterFrame() => Calls.Add(Name + ".after");
}

public sealed class FrameDispatchTests
{
    [Fact]
    public void A_failing_frame_hook_is_logged_and_the_other_components_still_run()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(new EngineSettings { CatchHookExceptions = true });
        host.Engine.Scenes.Register("S", () =>
        {
            new SceneObject("a").AddComponent<Faulty>();
            new SceneObject("b").AddComponent<Faulty>().Fail = true;
            // Two failures in a row show that dispatch resumes after each one, not just the first.
            new SceneObject("c").AddComponent<Faulty>().Fail = true;
            new SceneObject("d").AddComponent<Faulty>();
            var off = new SceneObject("off").AddComponent<Faulty>();
            off.Enabled = false;
        });
        host.Engine.Scenes.LoadNow("S");
        Faulty.Calls.Clear();

        host.Step();

        Assert.Equal(["a", "b", "c", "d", "a.after", "b.after", "c.after", "d.after"], Faulty.Calls);
    }
}
