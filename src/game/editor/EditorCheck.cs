using Drillway.Check;

namespace Drillway.Editor;

/// <summary>
/// The level check of one level, run from the editor: the same tries as --check-levels plays for
/// it, in worker processes, while the editor goes on. Read <see cref="Done"/> and
/// <see cref="Tries"/> from the editor's frame.
/// </summary>
internal sealed class EditorCheck
{
    private readonly Task<List<(TryOrder Order, TryOutcome Outcome)>> _task;
    private int _finished;

    private EditorCheck(string level, (int Day, int Level) position, CheckOptions options)
    {
        Level = level;
        var at = new LevelPosition(position.Day, position.Level);
        Total = LevelCheck.TryCount(at, options);
        _task = Task.Run(() => LevelCheck.TryLevel(at, options, (_, _) => Interlocked.Increment(ref _finished)));
    }

    public string Level { get; }

    public int Total { get; }

    public int Finished => Volatile.Read(ref _finished);

    public bool Done => _task.IsCompleted;

    /// <summary>What each try came to, once done; empty when the check itself failed (see <see cref="Failure"/>).</summary>
    public List<(TryOrder Order, TryOutcome Outcome)> Tries => _task.IsCompletedSuccessfully ? _task.Result : [];

    public string? Failure => _task.Exception?.InnerException?.Message;

    public static EditorCheck Start(string level, (int Day, int Level) position)
    {
        int jobs = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        return new EditorCheck(level, position, new CheckOptions(CommandLine.DefaultCheckTries, CommandLine.DefaultCheckSeeds, jobs));
    }

    /// <summary>One line: wins per player and how many tries were lost.</summary>
    public string Summary()
    {
        if (Failure is { } failure)
        {
            return $"the check of {Level} could not run: {failure}";
        }
        var tries = Tries;
        string Wins(CheckPlayer player) => $"{tries.Count(t => t.Order.Player == player && t.Outcome.Won)}/{tries.Count(t => t.Order.Player == player)}";
        int lost = tries.Count(t => !t.Outcome.Won);
        string problems = tries.SelectMany(t => t.Outcome.Problems).Distinct().FirstOrDefault() is { } p ? $"; {p}" : "";
        // The idle try must lose: its loss is the level asking for input, not a fault.
        return $"check of {Level}: normal player won {Wins(CheckPlayer.Normal)}, idle {Wins(CheckPlayer.Idle)}, human {Wins(CheckPlayer.Human)}, casual {Wins(CheckPlayer.Casual)}; {lost} lost (red marks where they ended){problems}";
    }
}
