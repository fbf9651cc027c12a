namespace Drillway.Platform.Physics;

/// <summary>How a force call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force for one step, scaled by mass.</summary>
    Force,
    /// <summary>An instant push, scaled by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration for one step, whatever the mass.</summary>
    Acceleration,
}
