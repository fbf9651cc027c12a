using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>A perspective camera looking along its forward (+z). The main camera carries the tag "MainCamera".</summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 400f;

    /// <summary>When set, the camera draws into this texture instead of the screen (shown by a UI image).</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Cameras with a higher depth draw later.</summary>
    public int Depth;

    /// <summary>The first active camera on an object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            SceneObject? o = SceneObject.FindWithTag(MainTag);
            return o?.GetComponent<Camera>();
        }
    }
}

/// <summary>An off-screen picture a camera can draw into.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The GPU render target (a Raylib_cs.RenderTexture2D), made by the renderer.</summary>
    internal object? Native { get; set; }
}
