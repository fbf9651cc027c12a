using System.Collections.Concurrent;
using System.Diagnostics;

namespace Drillway.Platform.Content;

/// <summary>
/// Notices files of one folder that change on disk (written, made, renamed into place), for hot
/// reload. The file system's reports arrive on threads of their own; <see cref="Take"/> hands the
/// names over on the caller's thread, once per change, with when the change was first seen.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentDictionary<string, long> _changed = new(StringComparer.Ordinal);

    /// <param name="folder">The folder watched (not its subfolders).</param>
    /// <param name="pattern">Which file names count, as in "*.level.json".</param>
    /// <exception cref="IOException">The system cannot watch the folder (missing, or no watches left).</exception>
    public ContentWatch(string folder, string pattern)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _watcher = new FileSystemWatcher(folder, pattern)
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
            IncludeSubdirectories = false,
        };
        _watcher.Changed += (_, e) => Note(e.Name);
        _watcher.Created += (_, e) => Note(e.Name);
        _watcher.Renamed += (_, e) => Note(e.Name);
        _watcher.EnableRaisingEvents = true;
    }

    public string Folder { get; }

    private void Note(string? name)
    {
        if (name is not null)
        {
            // The first report of a change counts: a write often comes as several.
            _changed.TryAdd(name, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>The file names changed since the last call, each with the <see cref="Stopwatch"/> timestamp of its first report.</summary>
    public List<(string Name, long Since)> Take()
    {
        var taken = new List<(string, long)>();
        foreach (string name in _changed.Keys)
        {
            if (_changed.TryRemove(name, out long since))
            {
                taken.Add((name, since));
            }
        }
        return taken;
    }

    public void Dispose() => _watcher.Dispose();
}
