using System.Diagnostics;
using System.Globalization;
using Drillway.Autoplay;
using Drillway.Level.Build;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Progress;

namespace Drillway.Check;

/// <summary>
/// How the check is run: tries per person (human and casual alike), tries of the normal player, and
/// processes; <see cref="Workers"/>, when given, keeps those processes for the next check.
/// </summary>
internal sealed record CheckOptions(int HumanTries, int NormalTries, int Jobs)
{
    public CheckWorkerPool? Workers { get; init; }
}

/// <summary>
/// Proves every level of the first scene's sequence asks for skill and can be won: reports each
/// content problem of each level, then plays it with several players (the built-in player as it
/// plays by itself, an idle try, a middle try on steering levels, and people: a quick one and a
/// casual one, each deciding half the time by a plan and half by the cheapest way through, in windows
/// of several shapes) and prints one tab-separated row per level, the days' mean shares and whether
/// the days get harder as they should. One level alone (a file or a record) is checked by
/// <see cref="CheckLevel(string, int, CheckOptions, Action{TryOrder, TryOutcome}?)"/>.
/// </summary>
internal static class LevelCheck
{
    /// <summary>A later day's casual share may stand above the day before's by this much.</summary>
    public const double DayRiseAllowed = 0.05;

    /// <summary>The last day's mean casual share lies in this range.</summary>
    public const double LastDayCasualLow = 0.4;

    public const double LastDayCasualHigh = 0.7;

    public static readonly string[] Columns =
    [
        "level", "day", "scheme", "seconds", "pieces", "wins", "idle_wins", "middle_wins", "human_wins", "casual_wins", "greedy_wins",
        "landscape_wins", "hidden_frames", "human_hidden_frames", "problems", "result", "losses",
    ];

    private sealed record LevelEntry(LevelPosition Position, string Name, int Scheme, List<string> Problems);

    /// <summary>
    /// Checks the sequence's levels (when <paramref name="only"/> is given, those whose name contains
    /// one of its comma-separated parts); 0 when all pass and the days get harder as they should.
    /// </summary>
    public static int Run(CheckOptions options, TextWriter table, TextWriter progress, string? only = null)
    {
        var clock = Stopwatch.StartNew();
        // Every located problem of the content once, then those of the sequence's levels not named yet.
        var named = new HashSet<string>(GameContent.Check(GameLauncher.FirstScene), StringComparer.Ordinal);
        foreach (string problem in named)
        {
            progress.WriteLine($"check: {problem}");
        }
        List<LevelEntry>? all = ReadLevels(progress);
        if (all is null)
        {
            return 1;
        }
        int lastDay = all.Count > 0 ? all.Max(l => l.Position.Day) : 0;
        string[] wanted = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
        List<LevelEntry> levels = wanted.Length == 0 ? all : all.Where(l => wanted.Any(w => l.Name.Contains(w, StringComparison.OrdinalIgnoreCase))).ToList();
        foreach (LevelEntry level in levels)
        {
            foreach (string problem in level.Problems.Where(named.Add))
            {
                progress.WriteLine($"check: {level.Name}: {problem}");
            }
        }
        var orders = new List<TryOrder>();
        foreach (LevelEntry level in levels.Where(l => l.Problems.Count == 0))
        {
            orders.AddRange(Orders(level.Position, level.Scheme, options, null, orders.Count));
        }
        progress.WriteLine($"check: {levels.Count} levels, {orders.Count} tries in {Math.Min(options.Jobs, Math.Max(1, orders.Count))} processes");
        TryOutcome[] outcomes = CheckWorkers.PlayAll(orders, options.Jobs, Reporter(orders.Count, progress), options.Workers);

        table.WriteLine(string.Join('\t', Columns));
        var verdicts = new List<LevelVerdict>();
        foreach (LevelEntry level in levels)
        {
            var mine = orders.Where(o => o.Position == level.Position).Select(o => new CheckedTry(o, outcomes[o.Index])).ToList();
            var verdict = new LevelVerdict(level.Name, level.Position, level.Scheme, level.Problems, mine);
            verdicts.Add(verdict);
            table.WriteLine(string.Join('\t', Row(verdict, options)));
        }
        List<string> curve = WriteDays(table, verdicts, lastDay);
        int passed = verdicts.Count(v => v.Shortfalls(options).Count == 0);
        int days = levels.Select(l => l.Position.Day).Distinct().Count();
        table.WriteLine($"levels: {levels.Count}, days: {days}, won: {passed}, curve: {(curve.Count == 0 ? "pass" : "FAIL")}");
        progress.WriteLine($"check: done in {clock.Elapsed.TotalSeconds:0.0} s");
        return passed == levels.Count && levels.Count > 0 && curve.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks one level file with every player, as the level of day <paramref name="day"/> (0 the first)
    /// would be: the tries run in <see cref="CheckOptions.Jobs"/> processes, each reading the file.
    /// <paramref name="done"/> hears of each try as it ends.
    /// </summary>
    public static LevelVerdict CheckLevel(string levelFile, int day, CheckOptions options, Action<TryOrder, TryOutcome>? done = null) =>
        CheckLevels([levelFile], day, options, done)[0];

    /// <summary>
    /// Checks several level files as <see cref="CheckLevel(string, int, CheckOptions, Action{TryOrder, TryOutcome}?)"/>
    /// checks one, all their tries in one batch (no process waits for the last try of one level
    /// before the next level starts); a verdict per file, in order.
    /// </summary>
    public static LevelVerdict[] CheckLevels(IReadOnlyList<string> levelFiles, int day, CheckOptions options, Action<TryOrder, TryOutcome>? done = null)
    {
        ArgumentNullException.ThrowIfNull(levelFiles);
        var position = new LevelPosition(day, 0);
        var verdicts = new LevelVerdict?[levelFiles.Count];
        var orders = new List<TryOrder>();
        var ordersOf = new (int First, int Count, int Scheme)[levelFiles.Count];
        for (int i = 0; i < levelFiles.Count; i++)
        {
            string path = Path.GetFullPath(levelFiles[i]);
            try
            {
                // The file's names (palettes, templates) are checked against the game's content.
                LevelTry.ResetServices(seed: 1, position);
                using var host = new HeadlessHost(new EngineSettings { DeterministicPhysics = true });
                GameContent.Install(host.Engine);
                LevelFile level = LevelSource.Read(path, Path.GetFileName(path));
                GameContent.Levels!.PlayInstead(level);
                List<TryOrder> mine = Orders(position, level.Scheme ?? 0, options, path, orders.Count);
                ordersOf[i] = (orders.Count, mine.Count, level.Scheme ?? 0);
                orders.AddRange(mine);
            }
            catch (ContentException e)
            {
                verdicts[i] = new LevelVerdict(NameOf(path), position, 0, [.. e.Problems], []);
            }
        }
        TryOutcome[] outcomes = CheckWorkers.PlayAll(orders, options.Jobs, done ?? ((_, _) => { }), options.Workers);
        for (int i = 0; i < levelFiles.Count; i++)
        {
            (int first, int count, int scheme) = ordersOf[i];
            verdicts[i] ??= new LevelVerdict(NameOf(Path.GetFullPath(levelFiles[i])), position, scheme, [],
                orders.GetRange(first, count).Select(o => new CheckedTry(o, outcomes[o.Index])).ToList());
        }
        return verdicts!;
    }

    /// <summary>Checks a level record (one not written to a file) with every player, one try after another in this process.</summary>
    public static LevelVerdict CheckLevel(LevelFile level, string name, int day, CheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(level);
        var position = new LevelPosition(day, 0);
        List<TryOrder> orders = Orders(position, level.Scheme ?? 0, options, null, 0);
        var tries = orders.Select(o => new CheckedTry(o, LevelTry.Play(o.Position, o.Setup, level) with { Level = name })).ToList();
        return new LevelVerdict(name, position, level.Scheme ?? 0, [], tries);
    }

    /// <summary>A level's name from its file's path: the file name without ".level.json".</summary>
    public static string NameOf(string path)
    {
        string file = Path.GetFileName(path);
        return file.EndsWith(LevelSource.Suffix, StringComparison.OrdinalIgnoreCase) ? file[..^LevelSource.Suffix.Length] : file;
    }

    private static Action<TryOrder, TryOutcome> Reporter(int count, TextWriter progress)
    {
        int finished = 0;
        return (order, outcome) =>
        {
            finished++;
            string what = outcome.Won ? $"won in {outcome.Seconds:0.0} s" : $"lost ({outcome.Loss}) after {outcome.Seconds:0.0} s at {LevelVerdict.Place(outcome)}";
            progress.WriteLine($"check: [{finished}/{count}] {outcome.Level} {order.Describe()} seed {order.Seed}: {what}");
        };
    }

    private static string[] Row(LevelVerdict v, CheckOptions options)
    {
        var normal = v.Tries.Where(t => t.Order.Player == CheckPlayer.Normal).Select(t => t.Outcome).ToList();
        var people = v.Tries.Where(t => CheckPlayers.IsPerson(t.Order.Player)).Select(t => t.Outcome).ToList();
        TryOutcome? sample = normal.FirstOrDefault(o => o.Won) ?? v.Tries.Select(t => t.Outcome).FirstOrDefault();
        List<string> shortfalls = v.Shortfalls(options);
        string losses = string.Join("; ", v.Losses.Select(t => $"{t.Order.Describe()} seed {t.Order.Seed} {t.Outcome.Loss} at {LevelVerdict.Place(t.Outcome)}"));
        return
        [
            v.Name,
            (v.Position.Day + 1).ToString(CultureInfo.InvariantCulture),
            v.Scheme.ToString(CultureInfo.InvariantCulture),
            normal.FirstOrDefault(o => o.Won) is { } won ? won.Seconds.ToString("0.0", CultureInfo.InvariantCulture) : "",
            sample?.Pieces.ToString(CultureInfo.InvariantCulture) ?? "",
            v.Of(CheckPlayer.Normal).ToString(),
            v.Of(CheckPlayer.Idle).ToString(),
            v.Of(CheckPlayer.Middle).ToString(),
            v.Of(CheckPlayer.Human).ToString(),
            v.Of(CheckPlayer.Casual).ToString(),
            v.Greedy.ToString(),
            v.Landscape.ToString(),
            normal.Count > 0 ? normal.Max(o => o.HiddenFrames).ToString(CultureInfo.InvariantCulture) : "",
            people.Count > 0 ? people.Max(o => o.HiddenFrames).ToString(CultureInfo.InvariantCulture) : "",
            v.AllProblems.Count.ToString(CultureInfo.InvariantCulture),
            shortfalls.Count == 0 ? "pass" : $"FAIL ({string.Join(", ", shortfalls)})",
            losses.Length == 0 ? "-" : losses,
        ];
    }

    /// <summary>A line per day with its mean shares, then the curve's verdict; returns what is wrong with the curve.</summary>
    private static List<string> WriteDays(TextWriter table, List<LevelVerdict> verdicts, int lastDay)
    {
        var shares = verdicts.GroupBy(v => v.Position.Day).OrderBy(g => g.Key)
            .Select(g => (Day: g.Key, Casual: g.Average(v => v.Of(CheckPlayer.Casual).Share), Human: g.Average(v => v.Of(CheckPlayer.Human).Share),
                Greedy: g.Average(v => v.Greedy.Share)))
            .ToList();
        foreach (var d in shares)
        {
            table.WriteLine($"day {d.Day + 1}: casual {LevelVerdict.Percent(d.Casual)}, human {LevelVerdict.Percent(d.Human)}, greedy {LevelVerdict.Percent(d.Greedy)}");
        }
        List<string> wrong = CurveProblems(shares.Select(d => (d.Day, d.Casual)).ToList(), lastDay);
        table.WriteLine(wrong.Count == 0 ? "curve: pass" : $"curve: FAIL ({string.Join("; ", wrong)})");
        return wrong;
    }

    /// <summary>
    /// What is wrong with the days' mean casual shares (day, share; in day order): a day easier than
    /// the day before it beyond <see cref="DayRiseAllowed"/>, or the last day of the sequence
    /// (<paramref name="lastDay"/>) outside its range.
    /// </summary>
    public static List<string> CurveProblems(IReadOnlyList<(int Day, double Casual)> days, int lastDay)
    {
        var wrong = new List<string>();
        for (int i = 1; i < days.Count; i++)
        {
            if (days[i].Day == days[i - 1].Day + 1 && days[i].Casual > days[i - 1].Casual + DayRiseAllowed + 1e-9)
            {
                wrong.Add($"day {days[i].Day + 1}'s casual {LevelVerdict.Percent(days[i].Casual)} is above day {days[i - 1].Day + 1}'s {LevelVerdict.Percent(days[i - 1].Casual)}");
            }
        }
        foreach (var d in days.Where(d => d.Day == lastDay))
        {
            if (d.Casual < LastDayCasualLow - 1e-9 || d.Casual > LastDayCasualHigh + 1e-9)
            {
                wrong.Add($"the last day's casual {LevelVerdict.Percent(d.Casual)} is outside {LevelVerdict.Percent(LastDayCasualLow)} to {LevelVerdict.Percent(LastDayCasualHigh)}");
            }
        }
        return wrong;
    }

    /// <summary>
    /// The tries of one level at its place in the sequence, played in worker processes as the whole
    /// check plays them (the level editor's check): each order with what it came to.
    /// </summary>
    public static List<(TryOrder Order, TryOutcome Outcome)> TryLevel(LevelPosition position, CheckOptions options, Action<TryOrder, TryOutcome>? done = null)
    {
        List<TryOrder> orders = Orders(position, SchemeAt(position), options, null, 0);
        // Never in this process: a try makes engines of its own, and the caller has one running.
        TryOutcome[] outcomes = CheckWorkers.PlayAll(orders, Math.Max(2, options.Jobs), done ?? ((_, _) => { }), options.Workers);
        return [.. orders.Select(o => (o, outcomes[o.Index]))];
    }

    /// <summary>How many tries <see cref="TryLevel"/> plays of the level at <paramref name="position"/>.</summary>
    public static int TryCount(LevelPosition position, CheckOptions options) => Orders(position, SchemeAt(position), options, null, 0).Count;

    /// <summary>The scheme of the sequence's level at <paramref name="position"/> in the running game, 0 when it cannot be read.</summary>
    public static int SchemeAt(LevelPosition position)
    {
        try
        {
            string? name = SceneLoader.Instance?.Days[position.Day].Levels[position.Level].LevelName;
            return name is not null && GameContent.Levels is { } files && files.HasScene(name) ? files.Checked(name).Scheme ?? 0 : 0;
        }
        catch (Exception e) when (e is ContentException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The tries of one level: the normal player's seeds, the idle try, the middle try on a steering
    /// level, and the people's tries going round the window sizes, half of them deciding greedily.
    /// </summary>
    private static List<TryOrder> Orders(LevelPosition position, int scheme, CheckOptions options, string? path, int firstIndex)
    {
        var orders = new List<TryOrder>();
        void Add(CheckPlayer player, int seed, int width, int height, AutoplayDecider decider = AutoplayDecider.Planner) =>
            orders.Add(new TryOrder(firstIndex + orders.Count, position, player, seed, width, height, decider, path));
        for (int i = 0; i < options.NormalTries; i++)
        {
            Add(CheckPlayer.Normal, i + 1, 1080, 1920);
        }
        Add(CheckPlayer.Idle, 1, 1080, 1920);
        if (scheme == 0)
        {
            Add(CheckPlayer.Middle, 1, 1080, 1920);
        }
        foreach ((CheckPlayer person, int firstSeed) in new[] { (CheckPlayer.Human, 101), (CheckPlayer.Casual, 201) })
        {
            for (int i = 0; i < options.HumanTries; i++)
            {
                System.Numerics.Vector2 screen = LevelTry.HumanScreens[i % LevelTry.HumanScreens.Length];
                // Shifted by one each round of the screens, so every window is played both ways.
                AutoplayDecider decider = (i + i / LevelTry.HumanScreens.Length) % 2 == 0 ? AutoplayDecider.Planner : AutoplayDecider.Greedy;
                Add(person, firstSeed + i, (int)screen.X, (int)screen.Y, decider);
            }
        }
        return orders;
    }

    /// <summary>
    /// The levels of the first scene's sequence, each with its scheme and the problems its scene has
    /// (read and checked as loading it would); null, with the reasons written, when the content cannot load at all.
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
                int scheme = 0;
                try
                {
                    host.Engine.Scenes.Check(name);
                    if (GameContent.Levels is { } files && files.HasScene(name))
                    {
                        scheme = files.Checked(name).Scheme ?? 0;
                    }
                }
                catch (UnknownSceneException)
                {
                    problems.Add($"day {d + 1} level {l + 1} names '{name}', which is not one of the game's scenes");
                }
                catch (ContentException e)
                {
                    problems.AddRange(e.Problems);
                }
                levels.Add(new LevelEntry(new LevelPosition(d, l), name, scheme, problems));
            }
        }
        return levels;
    }
}
