namespace Drillway.Platform.Render;

/// <summary>An off-screen picture a camera can draw into.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width} × {height}.");
        }
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The GPU render target (a Raylib_cs.RenderTexture2D), made by the renderer.</summary>
    internal object? Native { get; set; }
}
