using System.Globalization;
using Drillway.Level.Build;
using Drillway.Platform.Storage;

namespace Drillway.Level.Make;

/// <summary>What the supply has for a slot.</summary>
public enum SupplyState
{
    /// <summary>Not asked for yet, or waiting its turn behind another slot's proof.</summary>
    Queued,

    /// <summary>Its levels are being proven.</summary>
    Proving,

    /// <summary>A proven level is ready to play.</summary>
    Ready,

    /// <summary>Levels cannot be proven here: the proof does not start (see <see cref="MadeLevelSupply.Unavailable"/>).</summary>
    Unavailable,
}

/// <summary>A slot as the supply sees it: its state, its proven level when ready, and how many levels it tried and threw away.</summary>
public readonly record struct SlotReport(SupplyState State, string? LevelName, int Tried, int ThrownAway);

/// <summary>
/// Proven made levels, ready before they are asked for: on a thread of its own it proves the slots
/// the game wants, one proof at a time (each uses every processor) and the first wanted first, trying
/// the next seed whenever a level is thrown away. Proven files live in <see cref="Folder"/>; a level
/// that was played is deleted (<see cref="Release"/>), and so is everything of an earlier run but the
/// lasting slots' levels.
/// </summary>
public sealed class MadeLevelSupply : IDisposable
{
    /// <summary>Proofs that break one after another before the supply gives up: the proof does not work here.</summary>
    public const int BrokenBeforeGivingUp = 3;

    private readonly object _gate = new();
    private readonly ILevelProver _prover;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _wanted = [];
    private readonly List<(bool Warning, string Text)> _messages = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;
    private string? _proving;
    private int _brokenInARow;

    private sealed class Entry(MadeSlot slot)
    {
        public MadeSlot Slot { get; } = slot;

        public int NextSeed { get; set; } = slot.FirstSeed;

        public string? Ready { get; set; }

        public int Tried { get; set; }

        public int ThrownAway { get; set; }
    }

    public MadeLevelSupply(string folder, ILevelProver prover)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _prover = prover ?? throw new ArgumentNullException(nameof(prover));
        Folder = folder;
        Directory.CreateDirectory(folder);
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            // An earlier run's road and half-written files; a lasting slot's level waits for its slot to be wanted.
            string name = Path.GetFileName(path);
            if (!name.EndsWith(LevelSource.Suffix, StringComparison.Ordinal) || !name.StartsWith(LastingPrefix, StringComparison.Ordinal))
            {
                AtomicFile.TryDelete(path);
            }
        }
        foreach (string draft in Directory.EnumerateDirectories(folder))
        {
            // A proof's drafts, left by a proof the game's end cut short.
            TryDeleteFolder(draft);
        }
        _worker = new Thread(Work) { IsBackground = true, Name = "Made level proofs", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Slots whose key starts so are lasting: their proven levels are kept between launches.</summary>
    public const string LastingPrefix = "Daily";

    public string Folder { get; }

    /// <summary>Why levels cannot be proven here; null while they can.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>
    /// The slots wanted now, the most urgent first. A slot's proof that is under way when it stops being
    /// wanted is finished (its level waits for later); a lasting slot's level from an earlier launch is
    /// taken as proven, and its other levels are deleted.
    /// </summary>
    public void Want(IEnumerable<MadeSlot> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        lock (_gate)
        {
            _wanted.Clear();
            foreach (MadeSlot slot in slots)
            {
                if (!_entries.TryGetValue(slot.Key, out Entry? entry))
                {
                    entry = new Entry(slot);
                    _entries[slot.Key] = entry;
                    if (slot.Lasting)
                    {
                        Adopt(entry);
                    }
                }
                if (!_wanted.Contains(slot.Key))
                {
                    _wanted.Add(slot.Key);
                }
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Where <paramref name="slot"/> stands (it need not be wanted).</summary>
    public SlotReport Report(MadeSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        lock (_gate)
        {
            if (!_entries.TryGetValue(slot.Key, out Entry? entry))
            {
                return new SlotReport(Unavailable is null ? SupplyState.Queued : SupplyState.Unavailable, null, 0, 0);
            }
            SupplyState state = entry.Ready is not null ? SupplyState.Ready
                : Unavailable is not null ? SupplyState.Unavailable
                : _proving == slot.Key ? SupplyState.Proving
                : SupplyState.Queued;
            return new SlotReport(state, entry.Ready, entry.Tried, entry.ThrownAway);
        }
    }

    /// <summary>
    /// Takes <paramref name="slot"/>'s proven level (its name, null when none is ready). A lasting slot
    /// keeps it for the next time; any other slot starts proving its next level, if still wanted.
    /// </summary>
    public string? Take(MadeSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        lock (_gate)
        {
            if (!_entries.TryGetValue(slot.Key, out Entry? entry) || entry.Ready is not { } ready)
            {
                return null;
            }
            if (!slot.Lasting)
            {
                entry.Ready = null;
                Monitor.PulseAll(_gate);
            }
            return ready;
        }
    }

    /// <summary>A level played and done with: its file is deleted, unless it belongs to a lasting slot.</summary>
    public void Release(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        lock (_gate)
        {
            if (levelName.StartsWith(LastingPrefix, StringComparison.Ordinal) || _entries.Values.Any(e => e.Ready == levelName))
            {
                return;
            }
        }
        AtomicFile.TryDelete(PathOf(levelName));
    }

    /// <summary>The lines the proofs left for the log since the last call, each a warning or not (the game logs them on its own thread).</summary>
    public List<(bool Warning, string Text)> TakeMessages()
    {
        lock (_gate)
        {
            var said = new List<(bool, string)>(_messages);
            _messages.Clear();
            return said;
        }
    }

    public string PathOf(string levelName) => Path.Combine(Folder, levelName + LevelSource.Suffix);

    public void Dispose()
    {
        _stop.Cancel();
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
        }
        _worker.Join(TimeSpan.FromSeconds(10));
        lock (_gate)
        {
            // What was proven for this run and never played goes with it; the day's level stays.
            foreach (Entry entry in _entries.Values.Where(e => e.Ready is not null && !e.Slot.Lasting))
            {
                AtomicFile.TryDelete(PathOf(entry.Ready!));
            }
        }
        _stop.Dispose();
    }

    private void Adopt(Entry entry)
    {
        foreach (string path in Directory.EnumerateFiles(Folder, "*" + LevelSource.Suffix))
        {
            string name = Path.GetFileName(path)[..^LevelSource.Suffix.Length];
            if (entry.Ready is null && name.StartsWith(entry.Slot.Key + "_", StringComparison.Ordinal))
            {
                entry.Ready = name;
            }
            else if (name.StartsWith(LastingPrefix, StringComparison.Ordinal) && !name.StartsWith(entry.Slot.Key + "_", StringComparison.Ordinal))
            {
                // An earlier day's level.
                AtomicFile.TryDelete(path);
            }
        }
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested)
        {
            Entry entry;
            int seed;
            lock (_gate)
            {
                Entry? next = Unavailable is null ? _wanted.Select(k => _entries[k]).FirstOrDefault(e => e.Ready is null) : null;
                if (next is null)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                entry = next;
                seed = entry.NextSeed;
                entry.NextSeed = entry.NextSeed == int.MaxValue ? 0 : entry.NextSeed + 1;
                _proving = entry.Slot.Key;
            }
            string name = entry.Slot.LevelName(seed);
            ProofOutcome outcome;
            try
            {
                outcome = _prover.Prove(entry.Slot.Request(seed), PathOf(name), _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
#pragma warning disable CA1031 // Whatever keeps a proof from starting is said on screen and in the log; the game plays on.
            catch (Exception e)
#pragma warning restore CA1031
            {
                lock (_gate)
                {
                    _proving = null;
                    Unavailable = $"the proof cannot start: {e.Message}";
                    _messages.Add((true, $"Made levels cannot be proven here: {Unavailable}."));
                }
                return;
            }
            lock (_gate)
            {
                _proving = null;
                entry.Tried++;
                switch (outcome.Result)
                {
                    case ProofResult.Proven:
                        _brokenInARow = 0;
                        entry.Ready = name;
                        _messages.Add((false, $"Made level {name} proven: {outcome.Said}"));
                        break;
                    case ProofResult.ThrownAway:
                        _brokenInARow = 0;
                        entry.ThrownAway++;
                        _messages.Add((false, $"Made level {name} thrown away: {outcome.Said}"));
                        break;
                    default:
                        _brokenInARow++;
                        _messages.Add((true, $"Made level {name} could not be proven: {outcome.Said}"));
                        if (_brokenInARow >= BrokenBeforeGivingUp)
                        {
                            Unavailable = string.Create(CultureInfo.InvariantCulture, $"{_brokenInARow} proofs in a row broke (the last: {outcome.Said})");
                            _messages.Add((true, $"Made levels cannot be proven here: {Unavailable}."));
                        }
                        break;
                }
            }
        }
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again at the next launch.
        }
    }
}
