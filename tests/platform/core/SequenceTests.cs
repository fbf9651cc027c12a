/*
 * Checks when a paused sequence resumes and what ends it, by comparing log lines stamped with the
 * frame number. A Runner starts its iterator through StartSequence, the iterator writes a line
 * before each yield and one after the loop, and the fixture's Step moves the engine on by whole
 * frames. The body runs up to its first yield inside StartSequence, so the first line carries the
 * frame current at that call.
 */
using System.Collections;
using Drillway.Platform.Core;

namespace Drillway.Platform.Tests.Core;

public sealed class Runner : Component
{
    public List<string> Log { get; } = [];

    /// <summary>
    /// The same wait object is yielded on every pass, so a wait has to work again after it has
    /// ended. With times = 2 the log gets label0, label1 and label-done: three lines for two waits.
    /// </summary>
    public IEnumerator Waits(object? wait, string label, int times = 3)
    {
        for (int i = 0; i < times; i++)
        {
            Log.Add($"{label}{i}@{Time.FrameCount}");
            yield return wait;
        }
        Log.Add($"{label}-done@{Time.FrameCount}");
    }
}

public sealed class SequenceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Runner NewRunner() => new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void Next_frame_waits_resume_once_per_frame_starting_with_the_next()
    {
        Runner r = NewRunner();
        _f.Step();
        r.StartSequence(r.Waits(null, "f", 2));
        _f.Step(3);
        Assert.Equal(["f0@1", "f1@2", "f-done@3"], r.Log);
    }

    [Fact]
    public void Seconds_are_game_time()
    {
        Runner r = NewRunner();
        r.StartSequence(r.Waits(Wait.Seconds(0.5f), "s", 1));
        // Half a second is 30 frames of 1/60 s. After 29 frames the wait must still hold; the two
        // further frames leave room for rounding in the summed time.
        _f.Step(29);
        Assert.Single(r.Log);
        _f.Step(2);
        Assert.Equal(2, r.Log.Count);
    }

    [Fact]
    public void Physics_step_waits_resume_in_each_later_step()
    {
        Runner r = NewRunner();
        r.StartSequence(r.Waits(Wait.PhysicsStep, "p", 3));
        // 0.02 s steps in 1/60 s frames: the steps fall in frames 2, 3, 4, 5, 6.
        _f.Step(6);
        Assert.Equal(["p0@0", "p1@2", "p2@3", "p-done@4"], r.Log);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame()
    {
        Runner r = NewRunner();
        r.StartSequence(r.Waits(Wait.EndOfFrame, "e", 1));
        Assert.Equal(["e0@0"], r.Log);
        _f.Step();
        Assert.Equal(["e0@0", "e-done@1"], r.Log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void Sequences_stop_for_good(string how)
    {
        Runner r = NewRunner();
        // Both sequences must outlast the test, or a natural end would pass for a stop. This one
        // needs 100 frames, and at most 63 are stepped.
        r.StartSequence(r.Waits(null, "a", 100));
        r.StartSequence(r.Waits(Wait.Seconds(0.1f), "b", 100));
        _f.Step(2);
        switch (how)
        {
            case "deactivate":
                r.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(r.SceneObject);
                break;
            default:
                r.StopAllSequences();
                break;
        }
        // A destruction takes effect at the end of the frame, so count from then.
        _f.Step();
        int before = r.Log.Count;
        _f.Step(30);
        if (how == "deactivate")
        {
            r.SceneObject.SetActive(true);
            _f.Step(30);
        }
        Assert.Equal(before, r.Log.Count);
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_sequences()
    {
        Runner r = NewRunner();
        r.StartSequence(r.Waits(null, "a", 5));
        r.Enabled = false;
        _f.Step(10);
        Assert.Contains(r.Log, l => l.StartsWith("a-done", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_can_wait_for_another()
    {
        Runner r = NewRunner();
        Sequence inner = r.StartSequence(r.Waits(null, "i", 3));
        IEnumerator Outer()
        {
            yield return inner;
            r.Log.Add("outer");
        }
        r.StartSequence(Outer());
        _f.Step(5);
        // IndexOf gives -1 for a missing entry, so the comparison also fails when the outer
        // sequence was not resumed at all.
        Assert.True(r.Log.IndexOf("outer") > r.Log.FindIndex(l => l.StartsWith("i-done", StringComparison.Ordinal)));
    }
}
