using System.Numerics;

namespace Drillway.Platform.Input;

/// <summary>The input of one frame, as a source reports it. Positions in pixels, origin lower-left, y up.</summary>
public struct InputFrame
{
    public int TouchCount;
    public Vector2 TouchPosition;
    public Vector2 MousePosition;
    public bool MouseButton;

    /// <summary>The first key that went down this frame (all of them are in the key list).</summary>
    public Key KeyDown;

    /// <summary>Keys held this frame, one bit per <see cref="Key"/> value.</summary>
    public ulong HeldKeys;

    /// <summary>The gamepad's left stick, each axis −1 to 1, y up; zero without a gamepad.</summary>
    public Vector2 Stick;

    /// <summary>The mouse wheel's turn this frame (notches; positive away from the user).</summary>
    public float Wheel;

    public int ScreenWidth;
    public int ScreenHeight;
}
