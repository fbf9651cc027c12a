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
    P,
    F11,

    /// <summary>Either Alt key (held, for Alt+Enter).</summary>
    Alt,

    /// <summary>The gamepad's lower face button (A on most pads).</summary>
    GamepadA,

    /// <summary>The gamepad's start (menu) button.</summary>
    GamepadStart,
}
