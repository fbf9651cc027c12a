/*
 * Plays the Pulse and Pop controllers on bare objects and checks the scale they give, frame by
 * frame. The fixture starts the engine first, then the recipes are installed, so that On can fetch
 * a controller by name.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Animation;

public sealed class AnimationRecipeTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public AnimationRecipeTests()
    {
        AnimationRecipes.Install();
        _f.Host.FrameTime = 0.05f;
    }

    public void Dispose() => _f.Dispose();

    private static Animator On(SceneObject o, string controller)
    {
        Animator a = o.AddComponent<Animator>();
        a.Controller = Assets.Get<AnimatorController>(controller);
        return a;
    }

    [Fact]
    public void Pulse_throbs_while_increase_is_true_and_settles_after()
    {
        var label = new SceneObject("Money");
        Animator a = On(label, "Pulse");
        a.SetBool("increase", true);
        float largest = 0f;
        // Twenty frames of 0.05 s cover one second; keeping the maximum finds the peak whichever
        // frame it falls on.
        for (int i = 0; i < 20; i++)
        {
            _f.Step();
            largest = MathF.Max(largest, label.Transform.LocalScale.X);
        }
        Assert.InRange(largest, 1.08f, 1.16f);

        a.SetBool("increase", false);
        _f.Step(20);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void Pop_springs_up_each_time_it_is_enabled()
    {
        var gift = new SceneObject("Gift");
        Animator a = On(gift, "Pop");
        _f.Step();
        Assert.True(gift.Transform.LocalScale.X < 0.5f);
        // With the first frame this makes 11 frames, or 0.55 s, by which time the spring must rest
        // at 1.
        _f.Step(10);
        Assert.Equal(1f, gift.Transform.LocalScale.X, 3);

        // Switching off and on must restart the pop, so the next frame is small again.
        a.Enabled = false;
        a.Enabled = true;
        _f.Step();
        Assert.True(gift.Transform.LocalScale.X < 0.5f);
    }
}
