/*
 * Keeps a square depth texture in a framebuffer for the sun's view, plus two materials that share
 * a depth fragment shader, one for single meshes and one for instanced ones. Ensure has to succeed
 * before Begin, because it creates the target that Begin binds. Casters are drawn between Begin
 * and End, after which Depth can be sampled. Unload drops the target and its size but leaves the
 * materials, so Ensure can build again.
 */
using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>A depth-only framebuffer the sun's view is drawn into, with its depth shaders.</summary>
internal sealed class ShadowMap
{
    private RenderTexture2D _target;

    public ShadowMap()
    {
        Single = MakeMaterial(Shaders.DepthVertex, instanced: false);
        Instanced = MakeMaterial(Shaders.With(Shaders.DepthVertex, "INSTANCED"), instanced: true);
    }

    public int Size { get; private set; }

    public Raylib_cs.Material Single { get; }

    public Raylib_cs.Material Instanced { get; }

    public Texture2D Depth => _target.Depth;

    /// <summary>Makes the framebuffer at <paramref name="size"/>; false when the GPU refuses one.</summary>
    public bool Ensure(int size)
    {
        // A repeated call with the same size costs nothing; another size frees the old target and
        // builds a new one.
        if (Size == size && _target.Id != 0)
        {
            return true;
        }
        Unload();
        uint id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return false;
        }
        Rlgl.EnableFramebuffer(id);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        // Read with comparison and a linear filter: one lookup in the lit shader tests four texels.
        OpenGl.BindTexture(OpenGl.Texture2D, depth);
        OpenGl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureCompareMode, OpenGl.CompareRefToTexture);
        OpenGl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureCompareFunc, OpenGl.Lequal);
        OpenGl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureMinFilter, OpenGl.Linear);
        OpenGl.TexParameteri(OpenGl.Texture2D, OpenGl.TextureMagFilter, OpenGl.Linear);
        OpenGl.BindTexture(OpenGl.Texture2D, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        // Stored before the completeness check so that Unload can find both ids on failure. The
        // colour texture has no id, yet carries the size because BeginTextureMode takes its
        // viewport from it.
        _target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Size = size;
        if (!complete)
        {
            Core.Log.Warning("The shadow framebuffer is incomplete; drawing without shadows.");
            Unload();
            return false;
        }
        return true;
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        // Back faces into the map: thin lit faces no longer shadow themselves.
        Rlgl.SetCullFace(0);
    }

    public void End()
    {
        // Batched vertices are drawn with the state current at the flush, so they must go out
        // before culling and target change back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
    }

    public void Unload()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
        }
        _target = default;
        Size = 0;
    }

    private static Raylib_cs.Material MakeMaterial(string vertex, bool instanced)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, Shaders.DepthFragment);
        if (instanced)
        {
            unsafe
            {
                // Raylib's instanced drawing reads the per-instance matrix attribute from this
                // slot. Locs is a pointer, so the write reaches the shader's own table.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
        }
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }
}
