using System.Text;
using System.Text.Json.Nodes;
using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>Passes another source's input through and writes every frame of it, with its frame time, to a recording.</summary>
public sealed class RecordingInput : InputSource, IDisposable
{
    private readonly InputSource _inner;
    private readonly StreamWriter _writer;

    public RecordingInput(InputSource inner, string path, JsonObject header)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(header);
        _inner = inner;
        header["format"] = InputRecord.Format;
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        _writer.WriteLine(header.ToJsonString());
    }

    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        _inner.Sample(ref frame, keysDown);
        _writer.WriteLine(InputRecord.FrameLine(Engine.Current.Clock.FrameDeltaTime, frame, keysDown));
    }

    public override void Pump() => _inner.Pump();

    public void Dispose()
    {
        _writer.Dispose();
        (_inner as IDisposable)?.Dispose();
    }
}
