using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>
/// Samples its input source at the start of every frame into the state <see cref="Input"/> reads.
/// Add it before the UI module, so the UI sees this frame's pointer.
/// </summary>
public sealed class InputModule : EngineModule
{
    private readonly List<Key> _keysDown = new(8);

    public InputModule(InputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        Current.ScreenWidth = Input.DefaultScreenWidth;
        Current.ScreenHeight = Input.DefaultScreenHeight;
    }

    public InputSource Source { get; }

    /// <summary>This frame's input.</summary>
    public InputFrame Current;

    /// <summary>The last frame's input, for went-down and went-up edges.</summary>
    public InputFrame Previous;

    /// <summary>Every key that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysDown => _keysDown;

    /// <summary>Frames sampled so far.</summary>
    public long FrameCount { get; private set; }

    public override void BeginFrame()
    {
        Previous = Current;
        _keysDown.Clear();
        InputFrame next = Current;
        next.KeyDown = Key.None;
        Source.Sample(ref next, _keysDown);
        if (next.KeyDown == Key.None && _keysDown.Count > 0)
        {
            next.KeyDown = _keysDown[0];
        }
        else if (next.KeyDown != Key.None && !_keysDown.Contains(next.KeyDown))
        {
            _keysDown.Insert(0, next.KeyDown);
        }
        Current = next;
        FrameCount++;
    }

    // Between the frame's updates and its drawing: a press and release that both fall inside a long frame
    // are then seen apart, and the source queues them.
    public override void AfterFrame() => Source.Pump();

    public override void Dispose()
    {
        (Source as IDisposable)?.Dispose();
        base.Dispose();
    }
}
