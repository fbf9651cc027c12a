namespace Drillway.Platform.Storage;

/// <summary>
/// One running game per data directory: an exclusive lock on a file in it, held for the life of the
/// process. The system releases it however the process ends (a crash or a kill included), so a stale
/// lock file never keeps the game from starting.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "drillway.lock";

    private readonly FileStream? _stream;

    private InstanceLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// The lock, or null with <paramref name="problem"/> when another process holds it. A folder where
    /// no lock file can be made (read-only) gives an empty lock: nothing can be saved there either.
    /// </summary>
    public static InstanceLock? Take(string dataDirectory, out string? problem)
    {
        string path = Path.Combine(dataDirectory, FileName);
        problem = null;
        try
        {
            // On Unix, FileShare.None takes an advisory exclusive lock (flock) besides opening the file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(stream);
        }
        catch (UnauthorizedAccessException)
        {
            return ReadOnlyLock(path, out problem);
        }
        catch (IOException) when (!File.Exists(path) || !IsHeld(path))
        {
            return ReadOnlyLock(path, out problem);
        }
        catch (IOException)
        {
            problem = $"the game is already running on the data directory {dataDirectory} (another copy holds {path}); close it first, or give this one another --data-dir";
            return null;
        }
    }

    // A read-only folder: lock the file when it is there, so two copies still cannot both run.
    private static InstanceLock? ReadOnlyLock(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return new InstanceLock(null);
        }
        try
        {
            return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
        catch (IOException)
        {
            problem = $"the game is already running on the data directory {Path.GetDirectoryName(path)} (another copy holds {path}); close it first, or give this one another --data-dir";
            return null;
        }
    }

    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _stream?.Dispose();
}
