using System.Diagnostics;
using Drillway.Platform.Hosting;
using Jitter2;

namespace Drillway.Bench.Physics;

/// <summary>
/// The engine layer against raw Jitter2 on the scene of <see cref="PhysicsStepBenchmarks"/>, measured
/// in pairs: each round builds both, runs the same steps on each, one right after the other, and
/// keeps the ratio of the two. On a machine shared with other work the speed drifts by more than the
/// difference being measured; within a pair both sides see the same machine, so the median ratio
/// over many rounds holds still where two separate runs do not.
/// Run with: dotnet run -c Release --project bench -- --paired-physics [rounds]
/// </summary>
internal static class PairedStepComparison
{
    public static void Run(int rounds)
    {
        foreach (bool deterministic in new[] { false, true })
        {
            // Warm up both sides so the comparison sees compiled code.
            for (int i = 0; i < 3; i++)
            {
                TimeRaw(deterministic);
                TimeEngine(deterministic);
            }
            var ratios = new List<double>(rounds);
            double raw = 0, engine = 0;
            for (int r = 0; r < rounds; r++)
            {
                // Alternate which side goes first, so neither always runs on a warmer machine.
                double a, b;
                if (r % 2 == 0)
                {
                    a = TimeRaw(deterministic);
                    b = TimeEngine(deterministic);
                }
                else
                {
                    b = TimeEngine(deterministic);
                    a = TimeRaw(deterministic);
                }
                raw += a;
                engine += b;
                ratios.Add(b / a);
            }
            ratios.Sort();
            string mode = deterministic ? "deterministic" : "regular (multithreaded)";
            Console.WriteLine(
                $"{mode}: raw {raw / rounds:F3} ms/step, engine {engine / rounds:F3} ms/step; " +
                $"ratio median {Quantile(ratios, 0.5):F3}, quartiles {Quantile(ratios, 0.25):F3}–{Quantile(ratios, 0.75):F3}, {rounds} rounds");
        }
    }

    private static double Quantile(List<double> sorted, double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];

    /// <summary>Milliseconds per step over <see cref="PhysicsStepBenchmarks.Steps"/> steps, after the same settling.</summary>
    private static double TimeRaw(bool deterministic)
    {
        using World world = PieceScene.BuildRaw(deterministic);
        return Time(() => world.Step(PieceScene.Dt, true));
    }

    private static double TimeEngine(bool deterministic)
    {
        using HeadlessHost host = PieceScene.Build(deterministic, triggers: 100);
        return Time(host.Step);
    }

    private static double Time(Action step)
    {
        PieceScene.Settle(step);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < PhysicsStepBenchmarks.Steps; i++)
        {
            step();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / PhysicsStepBenchmarks.Steps;
    }
}
