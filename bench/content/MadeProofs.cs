using System.Diagnostics;
using System.Globalization;
using Drillway.Level.Make;

namespace Drillway.Bench.Content;

/// <summary>
/// `--made-proofs [SEEDS] [DIFFICULTIES]`: proves made levels as the endless road does (a child process
/// of the game, its players in one worker process per processor) and prints each proof's seconds with
/// the load average, the median against a copy of the game that only makes the level (the start-up a
/// proof cannot avoid), and how many levels each difficulty threw away.
/// </summary>
internal static class MadeProofs
{
    public static void Run(int seeds, int[] difficulties)
    {
        string folder = Directory.CreateTempSubdirectory("drillway-bench-proofs-").FullName;
        try
        {
            var prover = new ProofProcess();
            double baseline = MakeOnly();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"made-proofs: a copy of the game that only makes a level: {baseline:0.00} s (load {Load()})"));
            var all = new List<double>();
            foreach (int d in difficulties)
            {
                int thrown = 0;
                for (int seed = 1; seed <= seeds; seed++)
                {
                    string load = Load();
                    var clock = Stopwatch.StartNew();
                    ProofOutcome outcome = prover.Prove(new MakeRequest(seed, d, MadeLevels.OwnLookDay(d, MadeLevels.LookDays())), Path.Combine(folder, $"P{d}_{seed}.level.json"), CancellationToken.None);
                    double seconds = clock.Elapsed.TotalSeconds;
                    all.Add(seconds);
                    thrown += outcome.Result == ProofResult.Proven ? 0 : 1;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"made-proofs: difficulty {d} seed {seed}: {seconds:0.0} s (load {load}) {outcome.Result}: {outcome.Said}"));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"made-proofs: difficulty {d}: {thrown} of {seeds} thrown away"));
            }
            all.Sort();
            double median = all[all.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"made-proofs: median proof {median:0.0} s over {all.Count} levels with {Environment.ProcessorCount} processors, {median / baseline:0.0} times the making-only copy"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double MakeOnly()
    {
        ProcessStartInfo start = OwnExecutable.StartInfo(["--make-level", "1", "--difficulty", "5"]);
        start.RedirectStandardOutput = true;
        var clock = Stopwatch.StartNew();
        using Process copy = Process.Start(start)!;
        copy.StandardOutput.ReadToEnd();
        copy.WaitForExit();
        return clock.Elapsed.TotalSeconds;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
