/*
 * Steps a six-part figure through the builder's animation controller and checks that it starts in
 * Run, enters Cheer once the trigger is set, and ends in the fallen pose after a cross-fade.
 */
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Tests.Run;

public sealed class BuilderAnimationTests : IDisposable
{
    private readonly GameFixture _f = new();

    public BuilderAnimationTests() => _f.Host.FrameTime = 0.05f;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Builder_runs_cheers_on_its_trigger_and_falls_when_faded_to_ded()
    {
        var character = new SceneObject("Builder");
        foreach (string part in (string[])["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"])
        {
            new SceneObject(part).Transform.SetParent(character.Transform);
        }
        Animator a = character.AddComponent<Animator>();
        a.Controller = BuilderAnimation.Make();
        _f.Step(3);
        Assert.Equal("Run", a.CurrentState);

        a.SetTrigger("Cheer");
        _f.Step(10);
        Assert.Equal("Cheer", a.CurrentState);

        a.CrossFade("ded", 0.1f);
        _f.Step(20);
        // The angle reads back as a positive number of degrees: 275 is the same turn as -85, close
        // to a quarter turn.
        Assert.Equal(275f, character.Transform.Find("Body")!.LocalEulerAngles.X, 1);
    }
}
