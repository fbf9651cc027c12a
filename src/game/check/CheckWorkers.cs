using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Drillway.Autoplay;

namespace Drillway.Check;

/// <summary>
/// One try to make: which level (the sequence's level at <see cref="Position"/>, or the level file at
/// <see cref="LevelPath"/> played in its place), who plays it, and in what window.
/// </summary>
internal sealed record TryOrder(int Index, LevelPosition Position, CheckPlayer Player, int Seed, int ScreenWidth, int ScreenHeight,
    AutoplayDecider Decider = AutoplayDecider.Planner, string? LevelPath = null)
{
    public TrySetup Setup => new(CheckPlayers.Style(Player, Decider, Seed), Seed, ScreenWidth, ScreenHeight, SlowWindow: CheckPlayers.IsPerson(Player));

    /// <summary>The window is wider than tall.</summary>
    public bool Landscape => ScreenWidth > ScreenHeight;

    /// <summary>Who played, in what window, and how it decided, as the check's lines say it.</summary>
    public string Describe() => Player switch
    {
        CheckPlayer.Human or CheckPlayer.Casual => $"{CheckPlayers.Name(Player)} {(Decider == AutoplayDecider.Greedy ? "greedy " : "")}{ScreenWidth}x{ScreenHeight}",
        _ => CheckPlayers.Name(Player),
    };

    /// <summary>The order as one line of text for a worker process: eight numbers, then the level file's path, if any.</summary>
    public string ToLine()
    {
        string numbers = string.Join(' ', new[] { Index, Position.Day, Position.Level, (int)Player, Seed, ScreenWidth, ScreenHeight, (int)Decider }
            .Select(n => n.ToString(CultureInfo.InvariantCulture)));
        return LevelPath is null ? numbers : numbers + " " + LevelPath;
    }

    public static TryOrder Parse(string line)
    {
        string[] parts = line.Split(' ', 9, StringSplitOptions.None);
        if (parts.Length < 8)
        {
            throw new FormatException($"A try order has 8 numbers and a path, if any, not '{line}'");
        }
        int[] n = parts.Take(8).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        if (!Enum.IsDefined((CheckPlayer)n[3]) || !Enum.IsDefined((AutoplayDecider)n[7]))
        {
            throw new FormatException($"A try order names no player or way of deciding: '{line}'");
        }
        return new TryOrder(n[0], new LevelPosition(n[1], n[2]), (CheckPlayer)n[3], n[4], n[5], n[6], (AutoplayDecider)n[7],
            parts.Length == 9 && parts[8].Length > 0 ? parts[8] : null);
    }
}

/// <summary>
/// Plays tries in parallel: the engine is one per process, so each worker is a process of the game
/// itself (started with <see cref="CommandLine.CheckWorkerOption"/>) that reads try orders on its
/// standard input and answers each with one line of JSON. With one job, the tries run here.
/// </summary>
internal static class CheckWorkers
{
    /// <summary>How an outcome is written on a worker's output and read back.</summary>
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The loop of a worker process: one order in, one outcome out, until the input ends.</summary>
    public static int Serve(TextReader orders, TextWriter outcomes)
    {
        // Nothing hears a worker's mixer: its music loops (seconds of synthesis each, one per day
        // played, waited for as a day's first run starts) are silence of the same name.
        foreach ((string loop, _) in Services.Sounds.MusicRecipes.All())
        {
            Platform.Content.Assets.Register(loop, new Platform.Audio.AudioClip(loop, new float[48_000], 48_000));
        }
        while (orders.ReadLine() is { } line)
        {
            if (line.Length == 0)
            {
                continue;
            }
            TryOrder order = TryOrder.Parse(line);
            TryOutcome outcome = LevelTry.Play(order);
            outcomes.WriteLine(JsonSerializer.Serialize(outcome, Json));
            outcomes.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Plays every order, in <paramref name="jobs"/> processes (taken from <paramref name="pool"/> and
    /// handed back to it, else started for this batch alone); calls <paramref name="done"/> as each ends.
    /// </summary>
    public static TryOutcome[] PlayAll(IReadOnlyList<TryOrder> orders, int jobs, Action<TryOrder, TryOutcome> done, CheckWorkerPool? pool = null)
    {
        var outcomes = new TryOutcome[orders.Count];
        if (jobs <= 1)
        {
            foreach (TryOrder order in orders)
            {
                outcomes[order.Index] = LevelTry.Play(order);
                done(order, outcomes[order.Index]);
            }
            return outcomes;
        }
        CheckWorkerPool workers = pool ?? new CheckWorkerPool();
        try
        {
            // The idle and middle tries end at the first wall: played last, they fill a worker that is free
            // while the whole-level tries, started first, run on, so a level's check ends with its longest try.
            var queue = new ConcurrentQueue<TryOrder>(orders.OrderBy(o => o.Player is CheckPlayer.Idle or CheckPlayer.Middle ? 1 : 0));
            var gate = new object();
            Task[] running = Enumerable.Range(0, Math.Min(jobs, orders.Count)).Select(_ => Task.Run(() =>
            {
                CheckWorker worker = workers.Rent();
                try
                {
                    while (worker.Alive && queue.TryDequeue(out TryOrder? order))
                    {
                        TryOutcome outcome = worker.Play(order)
                            ?? new TryOutcome { Loss = "the worker process ended (its reason is on standard error)" };
                        outcomes[order.Index] = outcome;
                        lock (gate)
                        {
                            done(order, outcome);
                        }
                    }
                }
                finally
                {
                    workers.Return(worker);
                }
            })).ToArray();
            Task.WaitAll(running);
        }
        finally
        {
            if (pool is null)
            {
                workers.Dispose();
            }
        }
        // A worker that died leaves its later orders undone: play them here, so every order has an outcome.
        foreach (TryOrder order in orders.Where(o => outcomes[o.Index] is null))
        {
            outcomes[order.Index] = LevelTry.Play(order);
            done(order, outcomes[order.Index]);
        }
        return outcomes;
    }

    internal static Process StartWorker()
    {
        ProcessStartInfo start = OwnExecutable.StartInfo([CommandLine.CheckWorkerOption]);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        // No compiler settings of its own: the runtime's tiered, profile-guided code plays a batch of
        // tries a fifth faster than every method compiled once fully optimized, for the same processor time.
        return OwnExecutable.Start(start);
    }
}
