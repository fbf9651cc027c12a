using Raylib_cs;

namespace Drillway.Platform.Render.Backend;

/// <summary>Textures and render targets shared by the renderer and the UI drawer.</summary>
internal static class GpuTextures
{
    /// <summary>The uploaded copy of <paramref name="texture"/> (made on first use), with mipmaps and smooth filtering.</summary>
    public static unsafe Texture2D Get(Texture texture)
    {
        if (texture.Native is Texture2D uploaded)
        {
            return uploaded;
        }
        Texture2D made;
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            made = Raylib.LoadTextureFromImage(image);
        }
        made = Smooth(made);
        texture.Native = made;
        return made;
    }

    /// <summary>Gives an uploaded texture mipmaps and trilinear filtering, so it stays clean when drawn small.</summary>
    public static Texture2D Smooth(Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>The GPU target of <paramref name="target"/>, made on first use.</summary>
    public static RenderTexture2D Get(RenderTexture target)
    {
        if (target.Native is RenderTexture2D made)
        {
            return made;
        }
        made = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        target.Native = made;
        return made;
    }

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
