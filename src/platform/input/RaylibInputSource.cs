using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Input;

/// <summary>Input from the raylib window: mouse as the primary pointer, touches, the key-press queue. Flips y to the lower-left origin.</summary>
public sealed class RaylibInputSource : InputSource, IDisposable
{
    private readonly PointerQueue _pointer = new();
    private readonly List<Key> _pumpedKeys = [];
    private readonly X11PointerWatch? _watch = X11PointerWatch.TryStart();
    private bool _changedSinceSample;
    private long _watchedPresses;
    private long _watchedReleases;

    /// <summary>Polls the window's events mid-frame: the button's state joins the pointer queue, and keys wait for the next sample.</summary>
    public override void Pump()
    {
        Raylib.PollInputEvents();
        _changedSinceSample |= _pointer.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
        // Each poll starts raylib's key queue afresh, so what this one caught is kept here.
        DrainKeys(_pumpedKeys);
    }

    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        int height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.MousePosition = FlipY(Raylib.GetMousePosition(), height);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        _changedSinceSample |= _pointer.Observe(held);
        AddUnseenTap(held);
        _changedSinceSample = false;
        frame.MouseButton = _pointer.Next();
        frame.TouchCount = Raylib.GetTouchPointCount();
        frame.TouchPosition = frame.TouchCount > 0 ? FlipY(Raylib.GetTouchPosition(0), height) : frame.MousePosition;

        foreach (Key key in _pumpedKeys)
        {
            if (!keysDown.Contains(key))
            {
                keysDown.Add(key);
            }
        }
        _pumpedKeys.Clear();
        DrainKeys(keysDown);
    }

    // A whole tap the server saw since the last sample, while the window's events showed no change at
    // all, fell between two polls: it is queued as a press and a release, when it was on this window.
    private void AddUnseenTap(bool held)
    {
        if (_watch is null)
        {
            return;
        }
        long presses = _watch.Presses;
        long releases = _watch.Releases;
        bool tapped = presses > _watchedPresses && releases > _watchedReleases;
        _watchedPresses = presses;
        _watchedReleases = releases;
        if (tapped && !held && !_changedSinceSample && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
        {
            _pointer.Observe(true);
            _pointer.Observe(false);
        }
    }

    public void Dispose() => _watch?.Dispose();

    // The queue keeps taps that went down and up between two frames, which the held state misses.
    private static void DrainKeys(List<Key> keysDown)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            Key key = Map((KeyboardKey)code);
            if (key != Key.None && !keysDown.Contains(key))
            {
                keysDown.Add(key);
            }
        }
    }

    /// <summary>Window pixels (top-left origin, y down) to screen pixels (lower-left origin, y up).</summary>
    public static Vector2 FlipY(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    public static Key Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.R => Key.R,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.A => Key.A,
        KeyboardKey.D => Key.D,
        KeyboardKey.W => Key.W,
        KeyboardKey.S => Key.S,
        _ => Key.None,
    };
}
