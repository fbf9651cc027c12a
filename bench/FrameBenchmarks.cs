using System.Collections;
using BenchmarkDotNet.Attributes;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;

namespace Drillway.Bench;

/// <summary>A component whose frame hook does a little work, so the call is not optimised away.</summary>
public sealed class Ticker : Component
{
    public int Count;

    protected internal override void OnFrame() => Count++;
}

/// <summary>A component with a sequence that waits a frame, a cached number of seconds, the physics step and the end of the frame.</summary>
public sealed class Pulser : Component
{
    private static readonly WaitSeconds Pause = Wait.Seconds(0.05f);

    public int Beats;

    protected internal override void OnStart() => StartSequence(Beat());

    protected internal override void OnFrame() => Beats++;

    private IEnumerator Beat()
    {
        while (true)
        {
            yield return null;
            yield return Pause;
            yield return Wait.PhysicsStep;
            yield return Wait.EndOfFrame;
        }
    }
}

/// <summary>The engine's frame dispatch against a plain loop calling the same virtual method.</summary>
public class FrameDispatchBenchmarks
{
    private const int Components = 10_000;

    private HeadlessHost _host = null!;
    private List<Component> _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("Bench", () =>
        {
            for (int i = 0; i < Components; i++)
            {
                new SceneObject("t" + i).AddComponent<Ticker>();
            }
        });
        _host.Engine.Scenes.LoadNow("Bench");
        _host.Run(3);
        _plain = SceneObject.FindObjectsOfType<Component>().Where(c => c is Ticker).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        List<Component> list = _plain;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].OnFrame();
        }
    }

    [Benchmark]
    public void EngineFrame() => _host.Engine.Frame(1f / 60f);
}

/// <summary>Steady-state frames of a scene with components and running sequences: no allocation.</summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private const int Components = 1_000;
    private const int Frames = 600;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("Bench", () =>
        {
            for (int i = 0; i < Components; i++)
            {
                var o = new SceneObject("p" + i);
                if (i % 2 == 0)
                {
                    o.AddComponent<Pulser>();
                }
                else
                {
                    o.AddComponent<Ticker>();
                }
            }
        });
        _host.Engine.Scenes.LoadNow("Bench");
        _host.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Run(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {Frames} steady frames of {Components} components ({Components / 2} running sequences) allocated {allocated} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SixHundredFrames() => _host.Run(Frames);
}
