using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Drillway.Platform.Core;

/// <summary>
/// Where a level change's frames spend their time, for finding what to spread: with
/// DRILLWAY_CHANGE_SPANS=1 in the environment each frame of a faded scene change prints one line on
/// standard error, its milliseconds by part (each module's turns, the hooks, the scene's build and
/// creation, presenting). Profiling only: nothing is measured when it is off.
/// </summary>
public static class ChangeFrameSpans
{
    public static readonly bool On = Environment.GetEnvironmentVariable("DRILLWAY_CHANGE_SPANS") == "1";

    private static readonly List<(string Part, double Ms)> Spans = [];
    private static long _start;
    private static long _last;
    private static int _frame;

    public static void BeginFrame()
    {
        if (On)
        {
            Spans.Clear();
            _start = _last = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends a module's span of a frame step (<paramref name="step"/>: begin, after, render, end).</summary>
    public static void Mark(string step, EngineModule module)
    {
        if (On)
        {
            Mark(step + ":" + module.GetType().Name);
        }
    }

    /// <summary>Ends the span of one part of a scene's build.</summary>
    public static void Mark(string step, string name)
    {
        if (On)
        {
            Mark(step + ":" + name);
        }
    }

    /// <summary>Ends the span called <paramref name="part"/>: the time since the last mark.</summary>
    public static void Mark(string part)
    {
        if (!On)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        Spans.Add((part, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Prints the frame's spans when <paramref name="changing"/>: parts of under 0.5 ms are left out.</summary>
    public static void EndFrame(bool changing)
    {
        if (!On)
        {
            return;
        }
        _frame++;
        if (!changing)
        {
            return;
        }
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"change-spans: frame {_frame}, {Stopwatch.GetElapsedTime(_start).TotalMilliseconds:0.0} ms:");
        foreach ((string part, double ms) in Spans)
        {
            if (ms >= 0.5)
            {
                line.Append(CultureInfo.InvariantCulture, $" {part} {ms:0.0}");
            }
        }
        Console.Error.WriteLine(line.ToString());
    }
}
