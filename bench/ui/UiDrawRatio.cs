/*
 * Measures how long the same UI takes to draw in five cases and prints the ratios between them.
 * Run is the parent side: in every round it starts each case through BenchChild, picks the child's
 * "ui-frame:" line out of the output and keeps two numbers from it per case, which it reduces to
 * medians at the end. RunChild is the child side: it opens a window, builds the scene, times the
 * frames and prints that line. The two sides share nothing but the text of the line, so its field
 * names and the ones Run asks Field for must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Input;
using Drillway.Platform.UI;
using Raylib = Raylib_cs.Raylib;

namespace Drillway.Bench.UI;

/// <summary>
/// The UI bench's 200 elements drawn by the engine against a plain raylib program drawing the same
/// quads and glyphs (<see cref="PlainUiProgram"/>), and both again with the rasteriser switched off,
/// where what is left is submission: the engine's share of the frame is the time spent in the
/// engine's frame call there. Each case is a fresh process; the cases take turns in every round, so
/// a busy machine slows them alike. Run:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- --ui-ratio [rounds]</c>.
/// </summary>
public static class UiDrawRatio
{
    public const int Width = 540;
    public const int Height = 960;
    public const int Elements = 200;

    private const int WarmFrames = 60;
    private const int Frames = 600;
    private const uint RasterizerDiscard = 0x8C89;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glEnable(uint capability);

    private static readonly string[] Cases = ["engine", "plain", "plain-batched", "engine-off", "plain-off"];

    public static void Run(int rounds)
    {
        // Both tables hold one value per case and round, in round order, which the pairing by Zip
        // further down relies on.
        var frame = Cases.ToDictionary(c => c, _ => new List<double>());
        var share = Cases.ToDictionary(c => c, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < Cases.Length; i++)
            {
                // The starting case moves on by one each round: round 0 begins with "engine",
                // round 1 with "plain" and ends with "engine".
                string name = Cases[(i + round) % Cases.Length];
                string output = BenchChild.Run("--ui-child", name);
                string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("ui-frame:", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"The '{name}' case printed no ui-frame line:\n{output}");
                frame[name].Add(Field(line, "frame_ms"));
                share[name].Add(Field(line, "ui_ms"));
                Console.WriteLine($"round {round + 1} {name}: {line}");
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load average {File.ReadAllText("/proc/loadavg").Trim()}"));
        foreach (string name in Cases)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-10} frame median {Rounds.Median(frame[name]):0.000} ms (rounds {Rounds.Spread(frame[name])}), ui part median {Rounds.Median(share[name]):0.000} ms (rounds {Rounds.Spread(share[name])})"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawn: engine / plain = {Rounds.Median(frame["engine"]) / Rounds.Median(frame["plain"]):0.00}, engine / plain grouped by texture = {Rounds.Median(frame["engine"]) / Rounds.Median(frame["plain-batched"]):0.00} (goal: at most 1.5)"));
        // Divides the two cases within each round before taking the median, so a slow round weighs
        // on both sides of its own ratio. Engine times 2, 3, 10 against 1, 2, 4 give 2, 1.5, 2.5
        // and a median of 2, where the medians alone give 3 / 2 = 1.5.
        double[] paired = [.. frame["engine"].Zip(frame["plain-batched"], (e, p) => e / p)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drawn, round by round: engine / plain grouped by texture, median {Rounds.Median(paired):0.00} (rounds {Rounds.Spread(paired)})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rasteriser off: engine's share {Rounds.Median(share["engine-off"]):0.000} ms (goal: at most 1), whole frame {Rounds.Median(frame["engine-off"]):0.000} ms, plain's submission {Rounds.Median(share["plain-off"]):0.000} ms"));
    }

    /// <summary>One case in this process: prints the median frame and the median time of the UI's own part of it.</summary>
    public static void RunChild(string name)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            throw new InvalidOperationException("The UI ratio needs a display: run under xvfb-run.");
        }
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui ratio");
        Raylib.SetTargetFPS(0);
        if (name.EndsWith("-off", StringComparison.Ordinal))
        {
            // Needs the OpenGL context that InitWindow has just made, so it cannot move above that
            // call.
            glEnable(RasterizerDiscard);
        }
        bool plain = name.StartsWith("plain", StringComparison.Ordinal);
        var engine = new Engine();
        engine.AddModule(new InputModule(new ScriptedInput { ScreenWidth = Width, ScreenHeight = Height }));
        engine.AddModule(new UIModule(draw: !plain));
        engine.Scenes.Register("Bench", () => UiFrameBenchmark.Build(Elements));
        engine.Scenes.LoadNow("Bench");
        // This frame must run before PlainUiProgram is constructed, because that constructor
        // copies the rectangles and tints the engine has worked out by then.
        engine.Frame(1f / 60f);
        PlainUiProgram? program = plain ? new PlainUiProgram(Height, byTexture: name == "plain-batched") : null;
        // Only "plain-batched" groups by texture, so "plain-off" submits in hierarchy order.
        Action ui = program is null ? () => engine.Frame(1f / 60f) : program.Draw;

        var frames = new FrameStats();
        var parts = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Runs 660 frames and records the last 600. A frame is timed from one EndDrawing to the
        // next, the UI part only around ui(). The first difference counts from last = 0, but it
        // falls in the warm-up and is dropped.
        for (int i = 0; i < WarmFrames + Frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 48, 255));
            double start = clock.Elapsed.TotalMilliseconds;
            ui();
            double drawn = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (i >= WarmFrames)
            {
                frames.Add(now - last);
                parts.Add(drawn - start);
            }
            last = now;
        }
        string quads = program is null ? "" : $", quads {program.Quads}";
        if (Environment.GetEnvironmentVariable("UI_RATIO_SCREENSHOT") is { Length: > 0 } shot)
        {
            // The screenshot and both disposals come before CloseWindow, while the window's OpenGL
            // context still exists.
            Raylib.TakeScreenshot(shot);
        }
        program?.Dispose();
        engine.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui-frame: frames {frames.Count}, frame_ms {frames.Median:0.000}, frame_p95_ms {frames.Percentile(0.95):0.000}, ui_ms {parts.Median:0.000}{quads}"));
    }

    /// <summary>
    /// Takes the text between the name with its space and the next comma: from "frame_ms 1.250,
    /// frame_p95_ms 2.000" the name "frame_ms" gives 1.25. A missing name throws.
    /// </summary>
    private static double Field(string line, string name)
        => double.Parse(line.Split(name + " ")[1].Split(',')[0], CultureInfo.InvariantCulture);
}
