using System.Text;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>
/// Passes another source's input through and writes every frame of it, with its frame time, to a
/// recording. A write that fails (a full disk) never stops the game: the recording stops there and
/// <see cref="WriteError"/> says why, for the launcher to report at exit.
/// </summary>
public sealed class RecordingInput : InputSource, IDisposable
{
    private readonly InputSource _inner;
    private readonly TextWriter _writer;
    private bool _disposed;

    /// <param name="writer">The recording's file, opened by <see cref="OpenFile"/>; this owns it from now on.</param>
    public RecordingInput(InputSource inner, TextWriter writer, JsonObject header)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(header);
        _inner = inner;
        _writer = writer;
        header["format"] = InputRecord.Format;
        Write(header.ToJsonString());
    }

    /// <summary>Why the recording could not be written in full, or null while all is well.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Opens (and empties) the file a recording goes to, so a path that cannot be written is known before the game starts.</summary>
    /// <exception cref="IOException">The file cannot be made or written (a missing folder, a folder, no room).</exception>
    public static TextWriter OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new IOException("a recording needs the path of a file, not an empty text");
        }
        if (Directory.Exists(path))
        {
            throw new IOException("that is a folder, not a file");
        }
        try
        {
            return new StreamWriter(path, append: false, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        _inner.Sample(ref frame, keysDown);
        Write(InputRecord.FrameLine(Engine.Current.Clock.FrameDeltaTime, frame, keysDown));
    }

    public override void Pump() => _inner.Pump();

    private void Write(string line)
    {
        if (WriteError is not null)
        {
            return;
        }
        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Fail(IOException e)
    {
        WriteError ??= e.Message;
        Log.Warning($"The recording cannot be written ({e.Message}); it stops here and the game goes on.");
    }

    // Both the launcher and the input module close it; the first close counts.
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            if (WriteError is null)
            {
                _writer.Flush();
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            // The flush inside the close fails again on a disk that is still full; it was said already.
            WriteError ??= e.Message;
        }
        (_inner as IDisposable)?.Dispose();
    }
}
