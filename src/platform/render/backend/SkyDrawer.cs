using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>Paints the sky gradient behind a camera's view: top colour overhead, horizon colour at eye level.</summary>
internal sealed class SkyDrawer
{
    private Shader _shader;
    private bool _loaded;
    private int _resolution, _forward, _right, _up, _tanHalf, _top, _horizon, _bottom;

    public void Draw(Camera camera, int width, int height, float aspect)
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
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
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
