using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>Pointer, touch and keys of the current frame.</summary>
public static class Input
{
    /// <summary>The screen size reported while no input module runs: the UI's reference resolution.</summary>
    public const int DefaultScreenWidth = 1080;

    public const int DefaultScreenHeight = 1920;

    private static InputModule? _module;
    private static int _moduleGeneration = -1;

    public static int TouchCount => Module?.Current.TouchCount ?? 0;

    /// <summary>The first touch's position.</summary>
    public static Vector2 TouchPosition => Module?.Current.TouchPosition ?? Vector2.Zero;

    public static Vector2 MousePosition => Module?.Current.MousePosition ?? Vector2.Zero;

    /// <summary>Whether the primary mouse button is held.</summary>
    public static bool MouseButton => Module?.Current.MouseButton ?? false;

    /// <summary>Whether the primary mouse button went down this frame.</summary>
    public static bool MouseButtonDown => Module is { } m && m.Current.MouseButton && !m.Previous.MouseButton;

    /// <summary>Whether the primary mouse button went up this frame.</summary>
    public static bool MouseButtonUp => Module is { } m && !m.Current.MouseButton && m.Previous.MouseButton;

    /// <summary>The mouse wheel's turn this frame, in notches (positive away from the user).</summary>
    public static float MouseWheel => Module?.Current.Wheel ?? 0f;

    /// <summary>Whether <paramref name="key"/> went down this frame (no short tap is lost).</summary>
    public static bool GetKeyDown(Key key) => Module is { } m && m.KeysDown.Contains(key);

    /// <summary>Whether <paramref name="key"/> is held this frame.</summary>
    public static bool GetKey(Key key) => Module is { } m && (m.Current.HeldKeys & KeyBit(key)) != 0;

    /// <summary>The bit of <paramref name="key"/> in <see cref="InputFrame.HeldKeys"/>.</summary>
    public static ulong KeyBit(Key key) => 1UL << (int)key;

    /// <summary>
    /// The direction the keys and the gamepad's left stick point, each axis −1 to 1, y up: arrows or
    /// A/D and W/S, plus the stick (a small dead zone keeps a resting stick still).
    /// </summary>
    public static Vector2 Direction
    {
        get
        {
            if (Module is not { } m)
            {
                return Vector2.Zero;
            }
            ulong held = m.Current.HeldKeys;
            float x = Axis(held, Key.Right, Key.D) - Axis(held, Key.Left, Key.A);
            float y = Axis(held, Key.Up, Key.W) - Axis(held, Key.Down, Key.S);
            Vector2 stick = m.Current.Stick;
            const float DeadZone = 0.2f;
            if (MathF.Abs(stick.X) > DeadZone)
            {
                x += stick.X;
            }
            if (MathF.Abs(stick.Y) > DeadZone)
            {
                y += stick.Y;
            }
            return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
        }
    }

    private static float Axis(ulong held, Key a, Key b) => (held & (KeyBit(a) | KeyBit(b))) != 0 ? 1f : 0f;

    public static int ScreenWidth => Module?.Current.ScreenWidth ?? DefaultScreenWidth;

    public static int ScreenHeight => Module?.Current.ScreenHeight ?? DefaultScreenHeight;

    internal static Engine Engine => Engine.Current;

    /// <summary>The running engine's input module; looked up once per engine.</summary>
    private static InputModule? Module
    {
        get
        {
            if (!Engine.IsRunning)
            {
                return null;
            }
            if (_moduleGeneration != Engine.Generation || _module is null)
            {
                _module = Engine.GetModule<InputModule>();
                _moduleGeneration = _module is null ? -1 : Engine.Generation;
            }
            return _module;
        }
    }
}
