using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// Paints the sky gradient behind a camera's view: top colour overhead, horizon colour at eye level. It
/// is drawn after the solid world as one quad at the far end of the depth range, so the depth test
/// drops every pixel the world already covers before the gradient is worked out.
/// </summary>
internal sealed class SkyDrawer
{
    private Shader _shader;
    private bool _loaded;
    private int _resolution, _forward, _right, _up, _tanHalf, _top, _horizon, _bottom;

    /// <summary>Depth of the quad in normalised device coordinates: behind everything drawn, in front of the cleared depth.</summary>
    private const float FarDepth = 0.99999f;

    /// <summary>Draws the sky where the depth buffer is still clear; called inside the camera's 3D mode.</summary>
    public void DrawBehind(Camera camera, int width, int height, float aspect)
    {
        if (!_loaded)
        {
            _shader = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
            _resolution = Raylib.GetShaderLocation(_shader, "resolution");
            _forward = Raylib.GetShaderLocation(_shader, "camForward");
            _right = Raylib.GetShaderLocation(_shader, "camRight");
            _up = Raylib.GetShaderLocation(_shader, "camUp");
            _tanHalf = Raylib.GetShaderLocation(_shader, "tanHalf");
            _top = Raylib.GetShaderLocation(_shader, "skyTop");
            _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
            _bottom = Raylib.GetShaderLocation(_shader, "skyBottom");
            _loaded = true;
        }
        Core.Transform t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Core.MathUtil.Deg2Rad);
        Set(_resolution, new Vector2(width, height));
        Set(_forward, t.Forward);
        Set(_right, t.Right);
        Set(_up, t.Up);
        Set(_tanHalf, new Vector2(tan * aspect, tan));
        Set(_top, RenderSettings.SkyTop);
        Set(_horizon, RenderSettings.SkyHorizon);
        Set(_bottom, RenderSettings.SkyBottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, FarDepth);
        Rlgl.Vertex3f(1f, -1f, FarDepth);
        Rlgl.Vertex3f(1f, 1f, FarDepth);
        Rlgl.Vertex3f(-1f, 1f, FarDepth);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void Set(int location, Vector2 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void Set(int location, Core.Color value) => Set(location, new Vector3(value.R, value.G, value.B));

    public void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadShader(_shader);
            _loaded = false;
        }
    }
}
