using System.Numerics;

namespace Drillway.Platform.Animation;

/// <summary>Keyframed local transforms of the animator's object and named children over time.</summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Wraps around after <see cref="Length"/>; otherwise holds the last pose.</summary>
    public bool Loop = true;

    /// <summary>Seconds.</summary>
    public float Length = 1f;

    public List<TransformTrack> Tracks = [];

    /// <summary>Clip time for <paramref name="seconds"/> of play.</summary>
    public float WrapTime(float seconds)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        return Loop ? seconds % Length : MathF.Min(seconds, Length);
    }
}

/// <summary>One animated property of a track, keys sorted by time, sampled with linear interpolation.</summary>
internal sealed class Curve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    private Curve(float[] times, Vector3[] values)
    {
        _times = times;
        _values = values;
    }

    /// <summary>The curve of the keys that set <paramref name="pick"/>, or null when none does.</summary>
    public static Curve? Of(List<TransformKey> keys, Func<TransformKey, Vector3?> pick)
    {
        var set = new List<(float Time, Vector3 Value)>();
        foreach (TransformKey key in keys)
        {
            if (pick(key) is { } value && float.IsFinite(key.Time))
            {
                set.Add((key.Time, value));
            }
        }
        if (set.Count == 0)
        {
            return null;
        }
        // Stable, so keys at the same time keep their order (a step).
        List<(float Time, Vector3 Value)> sorted = [.. set.OrderBy(k => k.Time)];
        return new Curve([.. sorted.Select(k => k.Time)], [.. sorted.Select(k => k.Value)]);
    }

    public Vector3 Sample(float t)
    {
        int last = _times.Length - 1;
        if (t <= _times[0])
        {
            return _values[0];
        }
        if (t >= _times[last])
        {
            return _values[last];
        }
        int hi = 1;
        while (_times[hi] < t)
        {
            hi++;
        }
        int lo = hi - 1;
        float span = _times[hi] - _times[lo];
        float u = span > 0f ? (t - _times[lo]) / span : 1f;
        return Vector3.Lerp(_values[lo], _values[hi], u);
    }
}
