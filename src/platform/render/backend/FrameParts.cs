using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// Where a windowed frame's time goes, for finding what to cut: with DRILLWAY_FRAME_PARTS=1 in the
/// environment every part of the frame waits for OpenGL to finish (glFinish) before its time is taken,
/// and the medians of the parts, the triangles drawn per frame by distance from the camera and the
/// meshes that drew the most are printed as the window closes. The waits make the whole frame a
/// little slower: compare parts with parts, not with frame-stats.
/// </summary>
internal static partial class FrameParts
{
    public static readonly bool On = Environment.GetEnvironmentVariable("DRILLWAY_FRAME_PARTS") == "1";

    /// <summary>Frames left out at the start (shaders compile, the menu, the first steps of Auto).</summary>
    private const int Skip = 300;

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly Dictionary<string, List<double>> Parts = [];
    private static readonly Dictionary<string, (long Triangles, long Instances)> ByMesh = [];
    private static readonly float[] Distances = [10f, 20f, 45f, 80f, 120f, 170f, 220f, float.PositiveInfinity];
    private static readonly double[] ByDistance = new double[8];
    private static double _last;
    private static long _triangles;
    private static readonly List<long> Triangles = [];
    private static int _frames;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private static bool Counting => On && _frames >= Skip;

    public static void BeginFrame()
    {
        if (On)
        {
            _last = Clock.Elapsed.TotalMilliseconds;
            _triangles = 0;
        }
    }

    /// <summary>Ends the part called <paramref name="part"/> once OpenGL has finished it.</summary>
    public static void Mark(string part)
    {
        if (!On)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        double now = Clock.Elapsed.TotalMilliseconds;
        if (_frames >= Skip)
        {
            if (!Parts.TryGetValue(part, out List<double>? list))
            {
                Parts[part] = list = [];
            }
            list.Add(now - _last);
        }
        _last = now;
    }

    /// <summary>One draw of a camera: <paramref name="instances"/> copies of <paramref name="mesh"/>, the nearest <paramref name="depth"/> ahead.</summary>
    public static void Drawn(Mesh mesh, int instances, float depth)
    {
        if (!Counting)
        {
            return;
        }
        long triangles = (long)mesh.TriangleCount * instances;
        _triangles += triangles;
        int bucket = 0;
        while (depth > Distances[bucket])
        {
            bucket++;
        }
        ByDistance[bucket] += triangles;
        // Coarse versions of the built-in meshes share their names: the triangle count tells them apart.
        string name = string.Create(CultureInfo.InvariantCulture, $"{mesh.Name} ({mesh.TriangleCount})");
        ByMesh.TryGetValue(name, out (long Triangles, long Instances) sum);
        ByMesh[name] = (sum.Triangles + triangles, sum.Instances + instances);
    }

    public static void EndFrame()
    {
        if (On)
        {
            if (_frames >= Skip)
            {
                Triangles.Add(_triangles);
            }
            _frames++;
        }
    }

    public static void Print()
    {
        if (!On || Triangles.Count == 0)
        {
            return;
        }
        int frames = Triangles.Count;
        var lines = new List<string>();
        double sum = 0;
        foreach ((string part, List<double> times) in Parts)
        {
            times.Sort();
            sum += times[times.Count / 2];
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame-parts: {part,-10} median {times[times.Count / 2],6:0.00} ms"));
        }
        Triangles.Sort();
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame-parts: sum of medians {sum:0.00} ms over {frames} frames; camera triangles per frame {Triangles[frames / 2]}"));
        for (int i = 0; i < Distances.Length; i++)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame-parts: triangles up to {Distances[i],4} m: {ByDistance[i] / frames,7:0}"));
        }
        foreach ((string name, (long triangles, long instances)) in ByMesh.OrderByDescending(m => m.Value.Triangles).Take(20))
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame-parts: mesh {name,-34} {triangles / (double)frames,7:0} triangles, {instances / (double)frames,5:0.0} drawn per frame"));
        }
        foreach (string line in lines)
        {
            Console.WriteLine(line);
        }
    }
}
