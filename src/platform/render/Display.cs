using System.Numerics;

namespace Drillway.Platform.Render;

/// <summary>The size of the screen (the window's drawing area) in pixels; the desktop host keeps it current.</summary>
public static class Display
{
    /// <summary>Without a window: a portrait phone screen.</summary>
    public static Vector2 Size { get; set; } = new(1080f, 1920f);

    public static int Width => (int)Size.X;

    public static int Height => (int)Size.Y;
}
