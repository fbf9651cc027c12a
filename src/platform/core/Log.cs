namespace Drillway.Platform.Core;

/// <summary>
/// The game's log: information and warning lines to standard output and, once a data directory is
/// known, to log.txt in it. Tests can listen to <see cref="Written"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailing;

    /// <summary>Raised for every line, after it was written.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines also go to standard output (the tests turn it off to keep their output short).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Starts appending to log.txt in <paramref name="dataDirectory"/>. A log that cannot be written (a
    /// full disk, a read-only folder) never stops the game: lines still reach standard output, and the
    /// file is tried again with each later line.
    /// </summary>
    public static void OpenFile(string dataDirectory)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _filePath = Path.Combine(dataDirectory, "log.txt");
            TryOpenLocked();
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
            _filePath = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            string line = level switch
            {
                LogLevel.Warning => "[warning] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            };
            if (ToConsole)
            {
                Console.Out.WriteLine(line);
            }
            WriteFileLocked(line);
        }
        Written?.Invoke(level, message);
    }

    private static void WriteFileLocked(string line)
    {
        if (_file is null && !TryOpenLocked())
        {
            return;
        }
        try
        {
            _file!.WriteLine(line);
            _fileFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFileLocked();
            NoteFailureLocked(e);
        }
    }

    private static bool TryOpenLocked()
    {
        if (_filePath is null)
        {
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            var stream = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            _file = new StreamWriter(stream) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteFailureLocked(e);
            return false;
        }
    }

    private static void NoteFailureLocked(Exception e)
    {
        if (!_fileFailing)
        {
            _fileFailing = true;
            Console.Error.WriteLine($"drillway: the log file {_filePath} cannot be written ({e.Message}); lines go to standard output only until it can.");
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What a full disk refused stays unwritten; the handle is released all the same.
        }
        _file = null;
    }
}
