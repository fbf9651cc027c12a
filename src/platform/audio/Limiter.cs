namespace Drillway.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter for interleaved stereo, one gain for both sides. The audio is delayed
/// by the look-ahead; the gain each sample needs (ceiling / peak) passes a running minimum over the
/// look-ahead, a slow release, and a moving average of the same length. The average starts falling
/// a look-ahead before a peak and reaches the needed gain exactly as the peak leaves the delay, so the
/// output never exceeds the ceiling and the gain never jumps: no clipping, no clicks. The peak it
/// looks at is also read halfway between samples (a windowed sinc through eight of them), where a
/// converter's wave can rise above both neighbours: so the true peak stays under the ceiling too,
/// not only the samples.
/// </summary>
internal sealed class Limiter
{
    private const float LookAheadSeconds = 0.005f;
    private const float ReleaseSeconds = 0.08f;

    private readonly float _ceiling;
    private readonly int _delay;
    private readonly float[] _delayLine;
    private int _delayAt;

    // Running minimum of the needed gain over the last window: a queue of falling values.
    private readonly int _window;
    private readonly float[] _minValues;
    private readonly long[] _minIndex;
    private int _minHead;
    private int _minCount;

    // Moving average of the released gain over the last window.
    private readonly float[] _average;
    private int _averageAt;
    private double _sum;

    private readonly float _release;
    private float _released = 1f;
    private long _index;

    /// <summary>Samples the halfway interpolator reads; the point it reads lies between the middle two.</summary>
    private const int MidpointTaps = 8;

    /// <summary>Samples by which the halfway peak is read late: the delay is this much longer than the look-ahead, so the gain is there in time.</summary>
    private const int MidpointLag = MidpointTaps / 2;

    private static readonly float[] MidpointWeights = HalfwayWeights();

    // The last samples of each side, newest last, for the peak halfway between the middle two.
    private readonly float[] _historyL = new float[MidpointTaps];
    private readonly float[] _historyR = new float[MidpointTaps];
    private int _historyAt;

    public Limiter(int rate, float ceiling)
    {
        _ceiling = ceiling;
        int lookAhead = Math.Max(1, (int)(LookAheadSeconds * rate));
        _delay = lookAhead + MidpointLag;
        _window = lookAhead + 1;
        _delayLine = new float[_delay * 2];
        _minValues = new float[_window + 1];
        _minIndex = new long[_window + 1];
        _average = new float[_window];
        Array.Fill(_average, 1f);
        _sum = _window;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * rate));
    }

    public float LastReductionDecibels { get; private set; }

    /// <summary>Frames the output lags the input: the look-ahead.</summary>
    public int LatencyFrames => _delay;

    /// <summary>A Hann-windowed sinc that reads a signal halfway between its middle two of eight samples.</summary>
    private static float[] HalfwayWeights()
    {
        var w = new float[MidpointTaps];
        for (int k = 0; k < MidpointTaps; k++)
        {
            double t = k - (MidpointTaps - 1) / 2.0;
            double window = 0.5 + 0.5 * Math.Cos(Math.PI * t / (MidpointTaps / 2.0 + 0.5));
            w[k] = (float)(Math.Sin(Math.PI * t) / (Math.PI * t) * window);
        }
        // Unit gain for a steady signal.
        float sum = w.Sum();
        for (int k = 0; k < MidpointTaps; k++)
        {
            w[k] /= sum;
        }
        return w;
    }

    public void Process(Span<float> stereo, int frames)
    {
        float lowest = 1f;
        float[] line = _delayLine;
        int capacity = _minValues.Length;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i];
            float r = stereo[2 * i + 1];
            if (!float.IsFinite(l))
            {
                l = 0f;
            }
            if (!float.IsFinite(r))
            {
                r = 0f;
            }
            _historyL[_historyAt] = l;
            _historyR[_historyAt] = r;
            _historyAt = _historyAt + 1 == MidpointTaps ? 0 : _historyAt + 1;
            float midL = 0f;
            float midR = 0f;
            for (int k = 0, h = _historyAt; k < MidpointTaps; k++, h = h + 1 == MidpointTaps ? 0 : h + 1)
            {
                midL += MidpointWeights[k] * _historyL[h];
                midR += MidpointWeights[k] * _historyR[h];
            }
            float peak = MathF.Max(MathF.Max(MathF.Abs(l), MathF.Abs(r)), MathF.Max(MathF.Abs(midL), MathF.Abs(midR)));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // Running minimum: drop queued values no smaller than this one, then those too old.
            while (_minCount > 0 && _minValues[(_minHead + _minCount - 1) % capacity] >= need)
            {
                _minCount--;
            }
            int tail = (_minHead + _minCount) % capacity;
            _minValues[tail] = need;
            _minIndex[tail] = _index;
            _minCount++;
            while (_minIndex[_minHead] <= _index - _window)
            {
                _minHead = (_minHead + 1) % capacity;
                _minCount--;
            }
            float min = _minValues[_minHead];

            _released = min < _released ? min : _released + (min - _released) * _release;

            _sum += _released - _average[_averageAt];
            _average[_averageAt] = _released;
            _averageAt = _averageAt + 1 == _window ? 0 : _averageAt + 1;
            float gain = (float)(_sum / _window);
            // The running sum drifts by rounding; resting at unity it is exact again.
            if (gain > 0.99999f && _released == 1f)
            {
                gain = 1f;
            }

            int at = _delayAt * 2;
            float dl = line[at];
            float dr = line[at + 1];
            line[at] = l;
            line[at + 1] = r;
            _delayAt = _delayAt + 1 == _delay ? 0 : _delayAt + 1;

            // A last guard against rounding at the ceiling; in normal play the gain has done the work.
            stereo[2 * i] = Math.Clamp(dl * gain, -_ceiling, _ceiling);
            stereo[2 * i + 1] = Math.Clamp(dr * gain, -_ceiling, _ceiling);
            lowest = MathF.Min(lowest, gain);
            _index++;
        }
        LastReductionDecibels = lowest >= 1f ? 0f : -20f * MathF.Log10(lowest);
    }
}
