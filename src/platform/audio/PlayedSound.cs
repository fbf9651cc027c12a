namespace Drillway.Platform.Audio;

/// <summary>A sound the mix started: its first output frame, its clip and its bus.</summary>
public readonly record struct PlayedSound(long Frame, string Clip, AudioBus Bus);
