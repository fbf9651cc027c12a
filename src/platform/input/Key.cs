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

    // The level editor's keys.
    Z,
    Y,
    C,
    X,
    T,
    K,
    Delete,
    Backspace,
    PageUp,
    PageDown,
    Plus,
    Minus,

    /// <summary>Either Control key (held, for Ctrl+Z and the like).</summary>
    Control,

    /// <summary>Either Shift key (held).</summary>
    Shift,
    One,
    Two,
    Three,
    Four,
    Five,
    Six,
    Seven,
    E,
}
