using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>
/// An off-screen framebuffer with 4× multisampled colour and depth, for the steps that ask for smooth
/// edges: the window itself never multisamples, so the cheaper steps pay nothing for it. The 3D view is
/// drawn into it and resolved once into the window.
/// </summary>
internal sealed class MultisampledView
{
    private const int Samples = 4;

    private RenderTexture2D _target;
    private uint _color, _depth;
    private bool _refused;

    /// <summary>Makes the framebuffer at this size; false when the GPU refuses one (drawn without multisampling then).</summary>
    public bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return true;
        }
        if (_refused)
        {
            return false;
        }
        Unload();
        OpenGl.GetIntegerv(OpenGl.MaxSamples, out int most);
        uint id = Rlgl.LoadFramebuffer();
        if (id == 0 || most < Samples)
        {
            Refuse(id, "this OpenGL has no 4x multisampled framebuffers");
            return false;
        }
        _color = Storage(OpenGl.Rgba8, width, height);
        _depth = Storage(OpenGl.DepthComponent24, width, height);
        Rlgl.FramebufferAttach(id, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(id, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(id);
        _target = new RenderTexture2D { Id = id, Texture = new Texture2D { Width = width, Height = height } };
        if (!complete)
        {
            Unload();
            Refuse(0, "the multisampled framebuffer is incomplete");
            return false;
        }
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(_target);

    /// <summary>Ends drawing into it and resolves it over the whole window.</summary>
    public void ResolveToWindow()
    {
        Raylib.EndTextureMode();
        int width = _target.Texture.Width, height = _target.Texture.Height;
        Rlgl.BindFramebuffer((uint)OpenGl.ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer((uint)OpenGl.DrawFramebuffer, 0);
        OpenGl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, OpenGl.ColorBufferBit, OpenGl.Nearest);
        Rlgl.BindFramebuffer((uint)OpenGl.Framebuffer, 0);
    }

    private static uint Storage(int format, int width, int height)
    {
        OpenGl.GenRenderbuffers(1, out uint id);
        OpenGl.BindRenderbuffer(OpenGl.Renderbuffer, id);
        OpenGl.RenderbufferStorageMultisample(OpenGl.Renderbuffer, Samples, format, width, height);
        OpenGl.BindRenderbuffer(OpenGl.Renderbuffer, 0);
        return id;
    }

    private void Refuse(uint framebuffer, string why)
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }
        _refused = true;
        Core.Log.Warning($"Multisampling is off: {why}.");
    }

    public void Unload()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
        }
        foreach (uint id in (ReadOnlySpan<uint>)[_color, _depth])
        {
            if (id != 0)
            {
                OpenGl.DeleteRenderbuffers(1, in id);
            }
        }
        _target = default;
        _color = _depth = 0;
    }
}
