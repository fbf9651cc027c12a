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
        frame.HeldKeys = HeldKeys();
        frame.Wheel = Raylib.GetMouseWheelMove();
        SampleGamepad(ref frame, keysDown);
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

    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.A, KeyboardKey.D, KeyboardKey.W, KeyboardKey.S,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
        KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftShift, KeyboardKey.RightShift,
    ];

    private static ulong HeldKeys()
    {
        ulong held = 0;
        foreach (KeyboardKey code in Watched)
        {
            if (Raylib.IsKeyDown(code))
            {
                held |= Input.KeyBit(Map(code));
            }
        }
        return held;
    }

    private bool _gamepadAHeld;
    private bool _gamepadStartHeld;

    private static void ButtonEdge(GamepadButton button, Key key, ref bool wasHeld, List<Key> keysDown)
    {
        bool held = Raylib.IsGamepadButtonDown(0, button);
        if (held && !wasHeld && !keysDown.Contains(key))
        {
            keysDown.Add(key);
        }
        wasHeld = held;
    }

    /// <summary>The first connected gamepad: its left stick, and A and Start as keys that went down.</summary>
    private void SampleGamepad(ref InputFrame frame, List<Key> keysDown)
    {
        frame.Stick = default;
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }
        // Raylib's stick y grows downward; ours grows upward.
        frame.Stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Edges come from held states between samples: the window is polled mid-frame too, so raylib's
        // own "pressed" flags would only describe the last poll.
        ButtonEdge(GamepadButton.RightFaceDown, Key.GamepadA, ref _gamepadAHeld, keysDown);
        ButtonEdge(GamepadButton.MiddleRight, Key.GamepadStart, ref _gamepadStartHeld, keysDown);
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
        KeyboardKey.P => Key.P,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => Key.Alt,
        KeyboardKey.Z => Key.Z,
        KeyboardKey.Y => Key.Y,
        KeyboardKey.C => Key.C,
        KeyboardKey.X => Key.X,
        KeyboardKey.T => Key.T,
        KeyboardKey.K => Key.K,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => Key.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        KeyboardKey.One => Key.One,
        KeyboardKey.Two => Key.Two,
        KeyboardKey.Three => Key.Three,
        KeyboardKey.Four => Key.Four,
        KeyboardKey.Five => Key.Five,
        KeyboardKey.Six => Key.Six,
        KeyboardKey.Seven => Key.Seven,
        KeyboardKey.E => Key.E,
        _ => Key.None,
    };
}
