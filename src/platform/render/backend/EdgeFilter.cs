using System.Numerics;
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// Smooths the 3D view's jagged edges after it is drawn: the view is drawn into a texture and copied
/// into the window through a filter that finds edges by the brightness of neighbouring pixels and
/// blends along them (a fast approximate antialiasing). Under software OpenGL it costs a fraction of
/// multisampling, which stores and tests every pixel four times over.
/// </summary>
internal sealed class EdgeFilter
{
    private Shader _shader;
    private bool _loaded;
    private int _texel;

    /// <summary>Copies <paramref name="view"/> over the window's <paramref name="target"/> rectangle, filtered.</summary>
    public void Draw(Texture2D view, Rectangle source, Rectangle target)
    {
        if (!_loaded)
        {
            _shader = Raylib.LoadShaderFromMemory(null, Shaders.EdgeFilterFragment);
            _texel = Raylib.GetShaderLocation(_shader, "texel");
            _loaded = true;
        }
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / view.Width, 1f / view.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(view, source, target, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload()
    {
        if (_loaded)
        {
            Raylib.UnloadShader(_shader);
            _loaded = false;
        }
    }
}
