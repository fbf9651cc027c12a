using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// The UI's own vertex buffer: quads are written into arrays here and go to the GPU in one upload a
/// frame, drawn in runs that share a texture and a clip rectangle with raylib's default shader. Going
/// through raylib's immediate drawing cost a native call and a dozen vertex calls per quad.
/// Coordinates are window pixels, y down.
/// </summary>
internal sealed unsafe class UIQuadBatch : IDisposable
{
    // 16-bit indices reach 65,536 vertices; a fuller frame is drawn in several uploads.
    private const int MaxQuads = 16384;
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;

    private readonly List<Run> _runs = [];
    private float[] _positions = new float[256 * 8];
    private float[] _texcoords = new float[256 * 8];
    private byte[] _colors = new byte[256 * 16];
    private int _quads;
    private int _capacity = 256;
    private uint _texture;
    private Rectangle? _clip;
    private int _screenHeight;

    private uint _vao;
    private uint _positionBuffer;
    private uint _texcoordBuffer;
    private uint _colorBuffer;
    private uint _indexBuffer;
    private int _gpuCapacity;

    private readonly record struct Run(uint Texture, Rectangle? Clip, int First, int Count);

    /// <summary>Starts a frame's UI; <paramref name="screenHeight"/> turns clip rectangles into the GPU's upward rows.</summary>
    public void Begin(int screenHeight)
    {
        _screenHeight = screenHeight;
        _quads = 0;
        _runs.Clear();
        _texture = 0;
        _clip = null;
    }

    /// <summary>Following quads sample <paramref name="textureId"/>.</summary>
    public void SetTexture(uint textureId) => _texture = textureId;

    /// <summary>Following quads are cut to <paramref name="clip"/> (window pixels), or not cut when null.</summary>
    public void SetClip(Rectangle? clip) => _clip = clip;

    /// <summary>An upright quad: <paramref name="dest"/> on screen, texture coordinates from (u0, v0) at its top left to (u1, v1).</summary>
    public void Quad(Rectangle dest, float u0, float v0, float u1, float v1, RColor color)
    {
        float x0 = dest.X, y0 = dest.Y, x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        Quad(new Vector2(x0, y0), new Vector2(u0, v0), new Vector2(x0, y1), new Vector2(u0, v1),
            new Vector2(x1, y1), new Vector2(u1, v1), new Vector2(x1, y0), new Vector2(u1, v0), color);
    }

    /// <summary>A quad by its corners, counter-clockwise on screen (a triangle repeats its last corner).</summary>
    public void Quad(Vector2 a, Vector2 ta, Vector2 b, Vector2 tb, Vector2 c, Vector2 tc, Vector2 d, Vector2 td, RColor color)
    {
        if (_quads == MaxQuads)
        {
            Flush();
        }
        if (_quads == _capacity)
        {
            Grow();
        }
        Run last = _runs.Count > 0 ? _runs[^1] : default;
        if (_runs.Count == 0 || last.Texture != _texture || !SameClip(last.Clip, _clip))
        {
            _runs.Add(new Run(_texture, _clip, _quads, 1));
        }
        else
        {
            _runs[^1] = last with { Count = last.Count + 1 };
        }
        Corners(_positions, _quads * 8, a, b, c, d);
        Corners(_texcoords, _quads * 8, ta, tb, tc, td);
        int q = _quads * 16;
        for (int k = 0; k < 16; k += 4)
        {
            _colors[q + k] = color.R;
            _colors[q + k + 1] = color.G;
            _colors[q + k + 2] = color.B;
            _colors[q + k + 3] = color.A;
        }
        _quads++;
    }

    private static void Corners(float[] into, int at, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        into[at] = a.X;
        into[at + 1] = a.Y;
        into[at + 2] = b.X;
        into[at + 3] = b.Y;
        into[at + 4] = c.X;
        into[at + 5] = c.Y;
        into[at + 6] = d.X;
        into[at + 7] = d.Y;
    }

    /// <summary>Draws what was written so far, in order, and starts empty.</summary>
    public void Flush()
    {
        if (_quads == 0)
        {
            return;
        }
        // Whatever raylib batched before (the 3D picture's last draws) goes first.
        Rlgl.DrawRenderBatchActive();
        EnsureGpuBuffers();
        fixed (float* positions = _positions)
        fixed (float* texcoords = _texcoords)
        fixed (byte* colors = _colors)
        {
            Rlgl.UpdateVertexBuffer(_positionBuffer, positions, _quads * 8 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(_texcoordBuffer, texcoords, _quads * 8 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(_colorBuffer, colors, _quads * 16, 0);
        }
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        Rectangle? scissor = null;
        foreach (Run run in _runs)
        {
            if (!SameClip(run.Clip, scissor))
            {
                scissor = run.Clip;
                if (scissor is Rectangle c)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)c.X, _screenHeight - (int)(c.Y + c.Height), (int)c.Width, (int)c.Height);
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
        }
        if (scissor is not null)
        {
            Rlgl.DisableScissorTest();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
        _runs.Clear();
    }

    private static bool SameClip(Rectangle? a, Rectangle? b)
        => a is Rectangle x ? b is Rectangle y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    private void Grow()
    {
        _capacity = Math.Min(MaxQuads, _capacity * 2);
        Array.Resize(ref _positions, _capacity * 8);
        Array.Resize(ref _texcoords, _capacity * 8);
        Array.Resize(ref _colors, _capacity * 16);
    }

    /// <summary>The GPU side, made (or made bigger) when first needed, as it needs the window's GL context.</summary>
    private void EnsureGpuBuffers()
    {
        if (_gpuCapacity >= _capacity)
        {
            return;
        }
        ReleaseGpuBuffers();
        _gpuCapacity = _capacity;
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positionBuffer = Rlgl.LoadVertexBuffer(null, _gpuCapacity * 8 * sizeof(float), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, FloatType, normalized: false);
        _texcoordBuffer = Rlgl.LoadVertexBuffer(null, _gpuCapacity * 8 * sizeof(float), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, FloatType, normalized: false);
        _colorBuffer = Rlgl.LoadVertexBuffer(null, _gpuCapacity * 16, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByteType, normalized: true);
        // Two triangles per quad, corners in the order they were written: 0 1 2 and 0 2 3.
        var indices = new ushort[_gpuCapacity * 6];
        for (int i = 0; i < _gpuCapacity; i++)
        {
            int v = i * 4;
            indices[i * 6] = (ushort)v;
            indices[i * 6 + 1] = (ushort)(v + 1);
            indices[i * 6 + 2] = (ushort)(v + 2);
            indices[i * 6 + 3] = (ushort)v;
            indices[i * 6 + 4] = (ushort)(v + 2);
            indices[i * 6 + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalized)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void ReleaseGpuBuffers()
    {
        if (_vao == 0)
        {
            return;
        }
        Rlgl.UnloadVertexBuffer(_positionBuffer);
        Rlgl.UnloadVertexBuffer(_texcoordBuffer);
        Rlgl.UnloadVertexBuffer(_colorBuffer);
        Rlgl.UnloadVertexBuffer(_indexBuffer);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
        _gpuCapacity = 0;
    }

    public void Dispose() => ReleaseGpuBuffers();
}
