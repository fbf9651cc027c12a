using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Drillway.Autoplay;

namespace Drillway.Check;

/// <summary>One try to make: which level, and how.</summary>
internal sealed record TryOrder(int Index, LevelPosition Position, bool Human, int Seed, int ScreenWidth, int ScreenHeight)
{
    public TrySetup Setup => new(Human ? AutoplayStyle.Human with { Seed = Seed } : AutoplayStyle.Exact, Seed, ScreenWidth, ScreenHeight, SlowWindow: Human);

    /// <summary>The order as one line of text for a worker process.</summary>
    public string ToLine() => string.Join(' ', new[] { Index, Position.Day, Position.Level, Human ? 1 : 0, Seed, ScreenWidth, ScreenHeight }
        .Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static TryOrder Parse(string line)
    {
        int[] n = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        if (n.Length != 7)
        {
            throw new FormatException($"A try order has 7 numbers, not {n.Length}: '{line}'");
        }
        return new TryOrder(n[0], new LevelPosition(n[1], n[2]), n[3] != 0, n[4], n[5], n[6]);
    }
}

/// <summary>
/// Plays tries in parallel: the engine is one per process, so each worker is a process of the game
/// itself (started with <see cref="CommandLine.CheckWorkerOption"/>) that reads try orders on its
/// standard input and answers each with one line of JSON. With one job, the tries run here.
/// </summary>
internal static class CheckWorkers
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The loop of a worker process: one order in, one outcome out, until the input ends.</summary>
    public static int Serve(TextReader orders, TextWriter outcomes)
    {
        while (orders.ReadLine() is { } line)
        {
            if (line.Length == 0)
            {
                continue;
            }
            TryOrder order = TryOrder.Parse(line);
            TryOutcome outcome = LevelTry.Play(order.Position, order.Setup);
            outcomes.WriteLine(JsonSerializer.Serialize(outcome, Json));
            outcomes.Flush();
        }
        return 0;
    }

    /// <summary>Plays every order, in <paramref name="jobs"/> processes; calls <paramref name="done"/> as each ends.</summary>
    public static TryOutcome[] PlayAll(IReadOnlyList<TryOrder> orders, int jobs, Action<TryOrder, TryOutcome> done)
    {
        var outcomes = new TryOutcome[orders.Count];
        if (jobs <= 1)
        {
            foreach (TryOrder order in orders)
            {
                outcomes[order.Index] = LevelTry.Play(order.Position, order.Setup);
                done(order, outcomes[order.Index]);
            }
            return outcomes;
        }
        var queue = new ConcurrentQueue<TryOrder>(orders);
        var gate = new object();
        Task[] workers = Enumerable.Range(0, Math.Min(jobs, orders.Count)).Select(_ => Task.Run(() =>
        {
            using Process worker = StartWorker();
            try
            {
                while (queue.TryDequeue(out TryOrder? order))
                {
                    worker.StandardInput.WriteLine(order.ToLine());
                    worker.StandardInput.Flush();
                    string? line = worker.StandardOutput.ReadLine();
                    TryOutcome outcome = line is null
                        ? new TryOutcome { Loss = "the worker process ended (its reason is on standard error)" }
                        : JsonSerializer.Deserialize<TryOutcome>(line, Json)!;
                    outcomes[order.Index] = outcome;
                    lock (gate)
                    {
                        done(order, outcome);
                    }
                    if (line is null)
                    {
                        return;
                    }
                }
            }
            finally
            {
                worker.StandardInput.Close();
                if (!worker.WaitForExit(10_000))
                {
                    worker.Kill();
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        // A worker that died leaves its later orders undone: play them here, so every order has an outcome.
        foreach (TryOrder order in orders.Where(o => outcomes[o.Index] is null))
        {
            outcomes[order.Index] = LevelTry.Play(order.Position, order.Setup);
            done(order, outcomes[order.Index]);
        }
        return outcomes;
    }

    private static Process StartWorker()
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // A worker plays whole levels for many seconds: every method compiled once, fully optimized,
        // costs a quarter less processor time than tiering up. Ahead-of-time code is left out as well,
        // as without tiering it would never be replaced by optimized code (and plays five times slower).
        start.Environment.TryAdd("DOTNET_TieredCompilation", "0");
        start.Environment.TryAdd("DOTNET_ReadyToRun", "0");
        // The game's own launcher next to its assembly, or the .NET host running the assembly.
        string assembly = typeof(CheckWorkers).Assembly.Location;
        string launcher = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(launcher))
        {
            start.FileName = launcher;
        }
        else
        {
            start.FileName = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
            start.ArgumentList.Add(assembly);
        }
        start.ArgumentList.Add(CommandLine.CheckWorkerOption);
        return Process.Start(start) ?? throw new InvalidOperationException("The check could not start a worker process.");
    }
}
