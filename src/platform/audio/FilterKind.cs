/*
 * Selects which output Synth's state-variable filter returns; undefined values act as HighPass.
 */
namespace Drillway.Platform.Audio;

public enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}
