/*
 * Names four waveform shapes, numbered from 0 in declaration order.
 */
namespace Drillway.Platform.Audio;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
