using System.Numerics;

namespace Drillway.Platform.Input;

/// <summary>Feeds a recording's frames back, one a frame, in order; after the last, the pointer is let go.</summary>
public sealed class ReplayInput : InputSource
{
    private readonly List<RecordedFrame> _frames;
    private int _next;

    public ReplayInput(List<RecordedFrame> frames) => _frames = frames;

    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        if (_next >= _frames.Count)
        {
            frame.MouseButton = false;
            frame.TouchCount = 0;
            return;
        }
        RecordedFrame recorded = _frames[_next++];
        frame = recorded.Input;
        if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            // Without a window the screen is what the recorded run's window was, for rays from the pointer.
            Render.Display.Size = new Vector2(frame.ScreenWidth, frame.ScreenHeight);
        }
        keysDown.AddRange(recorded.Keys);
    }
}
