namespace Drillway.Platform.Audio;

/// <summary>The mix's buses. Effects and the loops under them follow the effects volume; music the music volume.</summary>
public enum AudioBus
{
    /// <summary>One-shots: pickups, hits, stingers, the interface.</summary>
    Effects = 0,

    /// <summary>Beds that run under the effects, such as a motor or grinding loop; ducked under pickups.</summary>
    Loop = 1,

    Music = 2,
}
