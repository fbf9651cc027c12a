using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Progress;

namespace Drillway.Check;

/// <summary>How the check is run.</summary>
internal sealed record CheckOptions(int HumanTries, int NormalTries, int Jobs);

/// <summary>
/// Proves every level of the first scene's sequence can be won: reports each content problem of each
/// level, then plays it with the built-in player, several seeds as it plays by itself and a number of
/// tries as a person would (late, slow-handed, a little off, in a slow window, at several screen
/// sizes), and prints one tab-separated row per level. A level passes when every normal try and
/// nearly every human try is won (every one on the first day); the exit code is 0 only when all pass.
/// </summary>
internal static class LevelCheck
{
    /// <summary>Share of the human tries a level must win after the first day.</summary>
    public const double HumanShareNeeded = 0.8;

    public static readonly string[] Columns =
        ["level", "day", "scheme", "seconds", "pieces", "wins", "human_wins", "hidden_frames", "human_hidden_frames", "problems", "result", "losses"];

    private sealed record LevelEntry(LevelPosition Position, string Name, List<string> Problems);

    public static int Run(CheckOptions options, TextWriter table, TextWriter progress)
    {
        var clock = Stopwatch.StartNew();
        // Every located problem of the content once, then those of the sequence's levels not named yet.
        var named = new HashSet<string>(GameContent.Check(GameLauncher.FirstScene), StringComparer.Ordinal);
        foreach (string problem in named)
        {
            progress.WriteLine($"check: {problem}");
        }
        List<LevelEntry>? levels = ReadLevels(progress);
        if (levels is null)
        {
            return 1;
        }
        foreach (LevelEntry level in levels)
        {
            foreach (string problem in level.Problems.Where(named.Add))
            {
                progress.WriteLine($"check: {level.Name}: {problem}");
            }
        }
        List<TryOrder> orders = Orders(levels.Where(l => l.Problems.Count == 0), options);
        progress.WriteLine($"check: {levels.Count} levels, {orders.Count} tries in {Math.Min(options.Jobs, Math.Max(1, orders.Count))} processes");
        int finished = 0;
        TryOutcome[] outcomes = CheckWorkers.PlayAll(orders, options.Jobs, (order, outcome) =>
        {
            finished++;
            string mode = order.Human ? $"human {order.ScreenWidth}x{order.ScreenHeight}" : "normal";
            string what = outcome.Won ? $"won in {outcome.Seconds:0.0} s" : $"lost ({outcome.Loss}) after {outcome.Seconds:0.0} s at {Place(outcome)}";
            progress.WriteLine($"check: [{finished}/{orders.Count}] {outcome.Level} {mode} seed {order.Seed}: {what}");
        });

        table.WriteLine(string.Join('\t', Columns));
        int passed = 0;
        foreach (LevelEntry level in levels)
        {
            var mine = orders.Where(o => o.Position == level.Position).Select(o => (Order: o, Outcome: outcomes[o.Index])).ToList();
            bool pass = WriteRow(table, level, mine, options);
            passed += pass ? 1 : 0;
        }
        int days = levels.Select(l => l.Position.Day).Distinct().Count();
        table.WriteLine($"levels: {levels.Count}, days: {days}, won: {passed}");
        progress.WriteLine($"check: done in {clock.Elapsed.TotalSeconds:0.0} s");
        return passed == levels.Count && levels.Count > 0 ? 0 : 1;
    }

    /// <summary>The human tries a level must win out of <paramref name="tries"/>: all of them on the first day.</summary>
    public static int HumanWinsNeeded(int day, int tries) => day == 0 ? tries : (int)Math.Ceiling(tries * HumanShareNeeded - 1e-9);

    private static bool WriteRow(TextWriter table, LevelEntry level, List<(TryOrder Order, TryOutcome Outcome)> tries, CheckOptions options)
    {
        var normal = tries.Where(t => !t.Order.Human).Select(t => t.Outcome).ToList();
        var human = tries.Where(t => t.Order.Human).Select(t => t.Outcome).ToList();
        int normalWins = normal.Count(o => o.Won);
        int humanWins = human.Count(o => o.Won);
        var problems = new SortedSet<string>(level.Problems, StringComparer.Ordinal);
        foreach (TryOutcome o in tries.Select(t => t.Outcome))
        {
            problems.UnionWith(o.Problems);
        }
        bool pass = problems.Count == 0 && normal.Count == options.NormalTries && normalWins == normal.Count
            && humanWins >= HumanWinsNeeded(level.Position.Day, options.HumanTries);
        TryOutcome? sample = normal.FirstOrDefault(o => o.Won) ?? tries.Select(t => t.Outcome).FirstOrDefault();
        string losses = string.Join("; ", tries.Where(t => !t.Outcome.Won).Select(t =>
            $"{(t.Order.Human ? $"human {t.Order.ScreenWidth}x{t.Order.ScreenHeight}" : "normal")} seed {t.Order.Seed} {t.Outcome.Loss} at {Place(t.Outcome)}"));
        string[] cells =
        [
            level.Name,
            (level.Position.Day + 1).ToString(CultureInfo.InvariantCulture),
            sample?.Scheme.ToString(CultureInfo.InvariantCulture) ?? "",
            normal.FirstOrDefault(o => o.Won) is { } won ? won.Seconds.ToString("0.0", CultureInfo.InvariantCulture) : "",
            sample?.Pieces.ToString(CultureInfo.InvariantCulture) ?? "",
            $"{normalWins}/{normal.Count}",
            $"{humanWins}/{human.Count}",
            normal.Count > 0 ? normal.Max(o => o.HiddenFrames).ToString(CultureInfo.InvariantCulture) : "",
            human.Count > 0 ? human.Max(o => o.HiddenFrames).ToString(CultureInfo.InvariantCulture) : "",
            problems.Count.ToString(CultureInfo.InvariantCulture),
            pass ? "pass" : "FAIL",
            losses.Length == 0 ? "-" : losses,
        ];
        table.WriteLine(string.Join('\t', cells));
        return pass;
    }

    private static string Place(TryOutcome o) => FormattableString.Invariant($"x {o.EndX:0.0} z {o.EndZ:0.0} health {o.EndHealth:0}");

    /// <summary>
    /// The tries of one level at its place in the sequence, played in worker processes as the whole
    /// check plays them (the level editor's check): each order with what it came to.
    /// </summary>
    public static List<(TryOrder Order, TryOutcome Outcome)> TryLevel(LevelPosition position, CheckOptions options, Action<TryOrder, TryOutcome>? done = null)
    {
        List<TryOrder> orders = Orders([new LevelEntry(position, "", [])], options);
        // Never in this process: a try makes engines of its own, and the caller has one running.
        TryOutcome[] outcomes = CheckWorkers.PlayAll(orders, Math.Max(2, options.Jobs), done ?? ((_, _) => { }));
        return [.. orders.Select(o => (o, outcomes[o.Index]))];
    }

    private static List<TryOrder> Orders(IEnumerable<LevelEntry> levels, CheckOptions options)
    {
        var orders = new List<TryOrder>();
        foreach (LevelEntry level in levels)
        {
            for (int i = 0; i < options.NormalTries; i++)
            {
                orders.Add(new TryOrder(orders.Count, level.Position, Human: false, Seed: i + 1, 1080, 1920));
            }
            for (int i = 0; i < options.HumanTries; i++)
            {
                System.Numerics.Vector2 screen = LevelTry.HumanScreens[i % LevelTry.HumanScreens.Length];
                orders.Add(new TryOrder(orders.Count, level.Position, Human: true, Seed: 101 + i, (int)screen.X, (int)screen.Y));
            }
        }
        return orders;
    }

    /// <summary>
    /// The levels of the first scene's sequence, each with the problems its scene has (read and
    /// checked as loading it would); null, with the reasons written, when the content cannot load at all.
    /// </summary>
    private static List<LevelEntry>? ReadLevels(TextWriter progress)
    {
        LevelTry.ResetServices(seed: 1, new LevelPosition(0, 0));
        using var host = new HeadlessHost(new EngineSettings { DeterministicPhysics = true });
        try
        {
            GameContent.Install(host.Engine);
            host.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        }
        catch (ContentException e)
        {
            foreach (string problem in e.Problems)
            {
                progress.WriteLine($"check: {problem}");
            }
            return null;
        }
        if (SceneLoader.Instance is not { } loader)
        {
            progress.WriteLine($"check: the first scene '{GameLauncher.FirstScene}' has no level sequence");
            return null;
        }
        var levels = new List<LevelEntry>();
        for (int d = 0; d < loader.Days.Count; d++)
        {
            for (int l = 0; l < loader.Days[d].Levels.Count; l++)
            {
                string name = loader.Days[d].Levels[l].LevelName;
                var problems = new List<string>();
                try
                {
                    host.Engine.Scenes.Check(name);
                }
                catch (UnknownSceneException)
                {
                    problems.Add($"day {d + 1} level {l + 1} names '{name}', which is not one of the game's scenes");
                }
                catch (ContentException e)
                {
                    problems.AddRange(e.Problems);
                }
                levels.Add(new LevelEntry(new LevelPosition(d, l), name, problems));
            }
        }
        return levels;
    }
}
