namespace Drillway.Platform.Storage;

/// <summary>What a JSON number is as a 32-bit whole number.</summary>
public enum WholeNumberKind
{
    /// <summary>A whole number inside the int range, however it is written (350, 350.0, 35e1, 3500e-1).</summary>
    Whole,

    /// <summary>A whole number beyond the int range; the value is held at the nearer end.</summary>
    BeyondRange,

    /// <summary>A number with a fraction that is not zero (350.5).</summary>
    Fraction,

    /// <summary>Not a JSON number at all.</summary>
    NotANumber,
}
