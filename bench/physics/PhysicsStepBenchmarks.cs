using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drillway.Bench.Physics;

/// <summary>
/// 1,000 loose pieces falling onto a floor: the engine layer (with static triggers among the pieces)
/// against raw Jitter2 stepping the same bodies with the same settings. Each invocation runs
/// <see cref="Steps"/> physics steps from the same starting state, rebuilt before every invocation.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    public const int Steps = 150;

    private World? _raw;
    private HeadlessHost? _host;
    private PhysicsWorld? _physics;

    [Params(true, false)]
    public bool Deterministic { get; set; }

    [Params(100)]
    public int Triggers { get; set; }

    [IterationSetup(Targets = [nameof(RawJitter)])]
    public void BuildRaw()
    {
        _raw?.Dispose();
        _raw = PieceScene.BuildRaw(Deterministic);
        PieceScene.Settle(() => _raw.Step(PieceScene.Dt, true));
    }

    [IterationSetup(Targets = [nameof(EngineLayer)])]
    public void BuildEngine()
    {
        _host?.Dispose();
        _host = PieceScene.Build(Deterministic, Triggers);
        _physics = _host.Engine.GetModule<PhysicsWorld>()!;
        PieceScene.Settle(_host.Step);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void RawJitter()
    {
        for (int i = 0; i < Steps; i++)
        {
            _raw!.Step(PieceScene.Dt, true);
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void EngineLayer()
    {
        for (int i = 0; i < Steps; i++)
        {
            _host!.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw?.Dispose();
        _host?.Dispose();
        _ = _physics;
    }
}

/// <summary>
/// Trigger detection of 200 triggers among 1,000 falling pieces: the engine's step with the triggers
/// against the same step without them. Moved colliders look for their triggers while the poses are
/// written back, so detection is what the triggers add to the step:
/// (with − without) ÷ with, at most 0.5.
/// </summary>
[MemoryDiagnoser]
public class TriggerDetectionBenchmarks
{
    private const int Steps = 50;

    private HeadlessHost? _host;

    [Params(0, 200)]
    public int Triggers { get; set; }

    [IterationSetup]
    public void Build()
    {
        _host?.Dispose();
        _host = PieceScene.Build(deterministic: true, triggers: Triggers);
        // Mid-fall: the pieces are among the triggers.
        for (int i = 0; i < 40; i++)
        {
            _host.Step();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step()
    {
        for (int i = 0; i < Steps; i++)
        {
            _host!.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>
/// Steady state: the pieces have come to rest, a kinematic mover sweeps back and forth through the
/// triggers (entering and leaving them), so every part of the step runs; nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
public class SteadyStepBenchmarks
{
    private const int Steps = 50;

    private HeadlessHost? _host;
    private SceneObject? _mover;
    private int _tick;

    [GlobalSetup]
    public void Build()
    {
        _host = PieceScene.Build(deterministic: true, triggers: 100);
        _mover = new SceneObject("mover");
        _mover.AddComponent<CapsuleCollider>();
        _mover.AddComponent<Rigidbody>().IsKinematic = true;
        // Let the pile settle and every pool grow to its working size.
        for (int i = 0; i < 600; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        // Back and forth along a row of triggers, high above the pile.
        float x = MathF.Sin(_tick++ * 0.05f) * 15f;
        _mover!.Transform.Position = new Vector3(x, 1f + PieceScene.TriggerHeight, 0f);
        _host!.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void SteadyStep()
    {
        for (int i = 0; i < Steps; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>The shared scene: a floor, a grid of unit boxes above it, and static triggers in rows among them.</summary>
internal static class PieceScene
{
    public const float Dt = 0.02f;
    public const float FloorSize = 60f;
    public const float TriggerHeight = 6f;
    private const int Side = 10;
    private const float Spacing = 1.6f;

    public static IEnumerable<Vector3> PiecePositions()
    {
        for (int y = 0; y < Side; y++)
        {
            for (int z = 0; z < Side; z++)
            {
                for (int x = 0; x < Side; x++)
                {
                    yield return new Vector3((x - Side / 2) * Spacing, 1f + y * Spacing, (z - Side / 2) * Spacing);
                }
            }
        }
    }

    /// <summary>Raw Jitter2 with the engine layer's settings: the floor and the pieces, nothing else.</summary>
    public static World BuildRaw(bool deterministic)
    {
        var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        RigidBody floor = world.CreateRigidBody();
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(FloorSize, 1f, FloorSize), MassInertiaUpdateMode.Preserve);
        foreach (Vector3 p in PiecePositions())
        {
            RigidBody body = world.CreateRigidBody();
            body.Position = p;
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
            // The engine layer's default drag: none linear, 0.05 per second angular.
            body.Damping = (0f, 0.05f * Dt);
        }
        return world;
    }

    /// <summary>
    /// The pieces leave their grid and start falling before measuring, so both sides measure motion;
    /// the garbage of building the scene is collected so neither side pays for it while measured.
    /// </summary>
    public static void Settle(Action step)
    {
        for (int i = 0; i < 5; i++)
        {
            step();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>A headless engine stepping once per frame, with the floor, 1,000 pieces and the triggers.</summary>
    public static HeadlessHost Build(bool deterministic, int triggers)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(new EngineSettings { DeterministicPhysics = deterministic }, frameTime: 0.02f);
        host.Engine.Scenes.Register("Pieces", () => { });
        host.Engine.Scenes.LoadNow("Pieces");

        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(FloorSize, 1f, FloorSize);

        var wall = new SceneObject("wall");
        int i = 0;
        foreach (Vector3 p in PiecePositions())
        {
            var piece = new SceneObject("piece" + i++);
            piece.Transform.SetParent(wall.Transform, keepWorldPose: false);
            piece.Transform.LocalPosition = p;
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<Rigidbody>();
        }

        int perRow = (int)MathF.Ceiling(MathF.Sqrt(triggers));
        for (int t = 0; t < triggers; t++)
        {
            var trigger = new SceneObject("trigger" + t);
            trigger.Transform.Position = new Vector3(
                ((t % perRow) - perRow / 2f) * 2f,
                TriggerHeight * (t % 3 == 0 ? 0.2f : 1f),
                ((t / perRow) - perRow / 2f) * 2f);
            BoxCollider c = trigger.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(1.5f);
        }
        return host;
    }
}
