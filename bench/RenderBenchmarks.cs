/*
 * Times drawing in a real window, for a field of equal boxes and for the demo scene.
 * LitBoxesBenchmarks builds the boxes as an engine scene, then copies each renderer's matrix into
 * an array, so the raw raylib cases draw the same boxes from the same camera without the engine's
 * renderers. The raw cases go through BeginRaw, which sets up shader values and matrices by hand;
 * the engine cases step the host by a fixed sixtieth of a second. The scene's light and camera are
 * shared by the cases, so each engine case sets the look it needs before it steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Platform.Render;
using Drillway.Platform.Render.Backend;
using Raylib_cs;
using Material = Drillway.Platform.Render.Material;
using Mesh = Drillway.Platform.Render.Mesh;
using Transform = Drillway.Platform.Core.Transform;

namespace Drillway.Bench;

/// <summary>
/// 2,000 lit boxes a frame: through the engine's renderers against a raw raylib loop with the same
/// mesh and shader. Needs a display (run under xvfb-run). Shadows are off on both sides, so the
/// same drawing is compared; the last case shows what the full look (shadows, sky) adds.
/// </summary>
[MemoryDiagnoser]
public class LitBoxesBenchmarks
{
    private const int Boxes = 2000;
    private DesktopHost _host = null!;
    private LitShader _shader = null!;
    private GpuMesh _mesh = null!;
    private Matrix4x4[] _transforms = [];
    private Light _light = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.Open(new DesktopOptions { Title = "Drillway bench" }, new EngineSettings())
            ?? throw new InvalidOperationException("no display; run the benchmark under xvfb-run");
        _host.Engine.Scenes.Register("Boxes", BuildScene);
        // Loading runs BuildScene, which fills _camera and _light; the matrices below can only be
        // collected once its renderers exist.
        _host.Engine.Scenes.LoadNow("Boxes");
        _shader = new LitShader(instanced: true, fine: true, textured: false, shadowed: false);
        _mesh = GpuMeshes.Get(Assets.Get<Mesh>("Box"));
        _transforms = new Matrix4x4[Boxes];
        int i = 0;
        foreach (MeshRenderer r in SceneObject.FindObjectsOfType<MeshRenderer>())
        {
            // The array has exactly one place per box. A further MeshRenderer in the scene would
            // run past its end, and a missing one would leave a zero matrix that the raw cases
            // still draw.
            _transforms[i++] = RaylibSpace.Model(r.Transform.LocalToWorldMatrix);
        }
        // One frame before measuring, so first-use work in the engine isn't counted.
        _host.Step(1f / 60f);
    }

    private void BuildScene()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(0f, 18f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Clear = CameraClear.SolidColor;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        _light = sun.AddComponent<Light>();
        _light.Shadows = false;
        Mesh box = Assets.Get<Mesh>("Box");
        Material material = Materials.Register("Bench/Box", new Drillway.Platform.Core.Color(0.8f, 0.5f, 0.3f));
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject("Box");
            // Rows of 50 along x, from -25 to 24, and 40 rows along z. Box 1234 is at x 9 and z
            // 26.4; i / 50 has to stay an integer division, or the rows would slant.
            o.Transform.Position = new Vector3(i % 50 - 25f, 0.5f, i / 50 * 1.1f);
            o.Transform.LocalScale = new Vector3(0.8f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = material;
        }
    }

    [Benchmark(Baseline = true, Description = "raw raylib, instanced")]
    public void RawInstanced()
    {
        Raylib.BeginDrawing();
        BeginRaw();
        // One call draws all the boxes, with the whole matrix array handed over at once.
        Raylib.DrawMeshInstanced(_mesh.Mesh, _shader.Material, _transforms, Boxes);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "raw raylib, one draw per box")]
    public void RawPerBox()
    {
        Raylib.BeginDrawing();
        BeginRaw();
        for (int i = 0; i < Boxes; i++)
        {
            // The same frame as RawInstanced, but with one call and one matrix for each box.
            Raylib.DrawMesh(_mesh.Mesh, _shader.Material, _transforms[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine renderers")]
    public void Engine()
    {
        // EngineFullLook changes the same light and camera, so the plain look is set again here on
        // each call.
        _light.Shadows = false;
        _camera.Clear = CameraClear.SolidColor;
        _host.Step(1f / 60f);
    }

    [Benchmark(Description = "engine, full look (shadows, sky)")]
    public void EngineFullLook()
    {
        _light.Shadows = true;
        _camera.Clear = CameraClear.Sky;
        _host.Step(1f / 60f);
    }

    /// <summary>
    /// Has to be called after BeginDrawing and be followed by EndMode3D, which pops the projection
    /// matrix pushed here and turns the depth test off again.
    /// </summary>
    private void BeginRaw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(50, 56, 71, 255));
        Transform t = _camera.Transform;
        // The cast comes before the division; two integers would give 1 for a 1280 by 720 window
        // instead of 1.78.
        float aspect = Raylib.GetRenderWidth() / (float)Raylib.GetRenderHeight();
        // Directions and positions go through RaylibSpace like the model matrices, so lighting and
        // geometry are in the same space.
        _shader.Set(_shader.LightDir, Vector3.Normalize(RaylibSpace.Point(_light.Transform.Forward)));
        _shader.Set(_shader.LightColor, Vector3.One);
        _shader.Set(_shader.Ambient, new Vector3(0.45f));
        _shader.Set(_shader.ViewPos, RaylibSpace.Point(t.Position));
        _shader.Set(_shader.FogRange, new Vector2(60f, 220f));
        // Draws whatever raylib has queued before the matrices change, since it would otherwise
        // come out under the new ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibSpace.Perspective(_camera.FieldOfView, aspect, _camera.NearClip, _camera.FarClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(RaylibSpace.View(t.Position, t.Rotation));
        Rlgl.EnableDepthTest();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The shader lives on the graphics card, so it is unloaded before the host and its window
        // go.
        _shader.Unload();
        _host.Dispose();
    }
}

/// <summary>Steady-state frames of the demo scene: time and, above all, bytes allocated per frame (the goal is 0).</summary>
[MemoryDiagnoser]
public class DemoFrameBenchmarks
{
    private DesktopHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.Open(new DesktopOptions { Title = "Drillway bench" }, new EngineSettings())
            ?? throw new InvalidOperationException("no display; run the benchmark under xvfb-run");
        // The demo scene isn't registered here, so the game's content has to be installed before
        // it can be loaded by name.
        GameContent.Install(_host.Engine);
        _host.Engine.Scenes.LoadNow("Demo");
        // Warm up: first uploads, particle pools, batch lists.
        for (int i = 0; i < 120; i++)
        {
            _host.Step(1f / 60f);
        }
    }

    [Benchmark(Description = "demo scene frame")]
    public void DemoFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
