namespace Drillway.Check;

/// <summary>Who plays a try of the check.</summary>
public enum CheckPlayer
{
    /// <summary>The built-in player with no limits: every level must be won by it every time.</summary>
    Normal,

    /// <summary>Taps start and does nothing more: a level it wins plays itself.</summary>
    Idle,

    /// <summary>Steering levels only: one drag to the middle, then nothing.</summary>
    Middle,

    /// <summary>A person with a quick eye and hand.</summary>
    Human,

    /// <summary>A casual person: slower to see, slower and less sure of hand, hesitating before a choice.</summary>
    Casual,
}
