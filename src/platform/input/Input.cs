using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    R,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
}

/// <summary>The input of one frame, as a source reports it. Positions in pixels, origin lower-left, y up.</summary>
public struct InputFrame
{
    public int TouchCount;
    public Vector2 TouchPosition;
    public Vector2 MousePosition;
    public bool MouseButton;

    /// <summary>The first key that went down this frame (all of them are in the key list).</summary>
    public Key KeyDown;
    public int ScreenWidth;
    public int ScreenHeight;
}

/// <summary>Where input comes from: the window, or a script (tests, the autoplayer).</summary>
public abstract class InputSource
{
    /// <summary>Fills in this frame's input; keys that went down since the last call must all be reported.</summary>
    public abstract void Sample(ref InputFrame frame, List<Key> keysDown);

    /// <summary>Looks at the device once more between two samples, keeping what it saw for the next sample; most sources need not.</summary>
    public virtual void Pump()
    {
    }
}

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

    /// <summary>Whether <paramref name="key"/> went down this frame (no short tap is lost).</summary>
    public static bool GetKeyDown(Key key) => Module is { } m && m.KeysDown.Contains(key);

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
