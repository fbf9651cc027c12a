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
}

/// <summary>The input of one frame, as a source reports it. Positions in pixels, origin lower-left, y up.</summary>
public struct InputFrame
{
    public int TouchCount;
    public Vector2 TouchPosition;
    public Vector2 MousePosition;
    public bool MouseButton;
    public Key KeyDown;
    public int ScreenWidth;
    public int ScreenHeight;
}

/// <summary>Where input comes from: the window, or a script (tests, the autoplayer).</summary>
public abstract class InputSource
{
    /// <summary>Fills in this frame's input; keys that went down since the last call must all be reported.</summary>
    public abstract void Sample(ref InputFrame frame, List<Key> keysDown);
}

/// <summary>Pointer, touch and keys of the current frame.</summary>
public static class Input
{
    public static int TouchCount => throw new NotImplementedException();

    /// <summary>The first touch's position.</summary>
    public static Vector2 TouchPosition => throw new NotImplementedException();

    public static Vector2 MousePosition => throw new NotImplementedException();

    /// <summary>Whether the primary mouse button is held.</summary>
    public static bool MouseButton => throw new NotImplementedException();

    public static bool MouseButtonDown => throw new NotImplementedException();

    public static bool MouseButtonUp => throw new NotImplementedException();

    /// <summary>Whether <paramref name="key"/> went down this frame (no short tap is lost).</summary>
    public static bool GetKeyDown(Key key) => throw new NotImplementedException();

    public static int ScreenWidth => throw new NotImplementedException();

    public static int ScreenHeight => throw new NotImplementedException();

    internal static Engine Engine => Engine.Current;
}
