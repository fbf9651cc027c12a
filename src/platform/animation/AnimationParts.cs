using System.Numerics;

namespace Drillway.Platform.Animation;

/// <summary>Short makers of states, clips, tracks and keys, for controllers written in code.</summary>
public static class AnimationParts
{
    public static AnimatorState State(string name, AnimationClip clip) => new() { Name = name, Clip = clip };

    public static AnimationClip Clip(string name, float length, bool loop, params TransformTrack[] tracks) =>
        new() { Name = name, Length = length, Loop = loop, Tracks = [.. tracks] };

    /// <summary>Keys for the child at <paramref name="path"/> ("" is the animated object itself).</summary>
    public static TransformTrack Track(string path, params TransformKey[] keys) => new() { Path = path, Keys = [.. keys] };

    /// <summary>A uniform scale of <paramref name="s"/> at time <paramref name="t"/>.</summary>
    public static TransformKey Scale(float t, float s) => new() { Time = t, Scale = new Vector3(s) };

    /// <summary>A lift of <paramref name="up"/> above the rest position at time <paramref name="t"/>.</summary>
    public static TransformKey Move(float t, float up) => new() { Time = t, Position = new Vector3(0f, up, 0f) };

    /// <summary>Euler angles in degrees at time <paramref name="t"/>.</summary>
    public static TransformKey Turn(float t, float x, float y, float z) => new() { Time = t, Rotation = new Vector3(x, y, z) };
}
