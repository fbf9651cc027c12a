using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Input;

/// <summary>Input from the raylib window: mouse as the primary pointer, touches, the key-press queue. Flips y to the lower-left origin.</summary>
public sealed class RaylibInputSource : InputSource
{
    public override void Sample(ref InputFrame frame, List<Key> keysDown)
    {
        int height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.MousePosition = FlipY(Raylib.GetMousePosition(), height);
        frame.MouseButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.TouchCount = Raylib.GetTouchPointCount();
        frame.TouchPosition = frame.TouchCount > 0 ? FlipY(Raylib.GetTouchPosition(0), height) : frame.MousePosition;

        // The queue keeps taps that went down and up between two frames, which the held state misses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            Key key = Map((KeyboardKey)code);
            if (key != Key.None && !keysDown.Contains(key))
            {
                keysDown.Add(key);
            }
        }
        frame.HeldKeys = HeldKeys();
        SampleGamepad(ref frame, keysDown);
    }

    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.A, KeyboardKey.D, KeyboardKey.W, KeyboardKey.S,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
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

    /// <summary>The first connected gamepad: its left stick, and A and Start as keys that went down.</summary>
    private static void SampleGamepad(ref InputFrame frame, List<Key> keysDown)
    {
        frame.Stick = default;
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }
        // Raylib's stick y grows downward; ours grows upward.
        frame.Stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) && !keysDown.Contains(Key.GamepadA))
        {
            keysDown.Add(Key.GamepadA);
        }
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight) && !keysDown.Contains(Key.GamepadStart))
        {
            keysDown.Add(Key.GamepadStart);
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
        KeyboardKey.P => Key.P,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => Key.Alt,
        _ => Key.None,
    };
}
