using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>A perspective camera looking along its forward (+z). The main camera carries the tag "MainCamera".</summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    internal static readonly RenderRegistry<Camera> Drawn = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 400f;

    /// <summary>When set, the camera draws into this texture instead of the screen (shown by a UI image).</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Cameras with a higher depth draw later.</summary>
    public int Depth;

    public CameraClear Clear = CameraClear.Sky;

    public Color BackgroundColor = new(0.2f, 0.22f, 0.28f);

    /// <summary>The layers it draws, one bit per layer number; all by default.</summary>
    public int CullingMask = -1;

    /// <summary>An enabled camera on an active object tagged "MainCamera" (the first one switched on, when there are several).</summary>
    public static Camera? Main
    {
        get
        {
            // The enabled list rather than a scene search: the renderer asks every frame and must not allocate.
            List<Camera> cameras = Drawn.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Width and height in pixels of what it draws into: its texture, or the screen.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Display.Size;

    public float Aspect => PixelSize.Y > 0f ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>Whether it draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 ? (CullingMask & (1 << layer)) != 0 : CullingMask == -1;

    /// <summary>
    /// Where a world point appears: x and y in pixels from the lower-left corner, z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 viewport = WorldToViewportPoint(world);
        Vector2 size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> in fractions of the view: (0, 0) lower-left, (1, 1) upper-right.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Transform t = Transform;
        Quaternion rotation = t.Rotation;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(rotation));
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float depth = local.Z;
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = local.X / (w * tanHalf * Aspect);
        float y = local.Y / (w * tanHalf);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, depth);
    }

    /// <summary>
    /// Pixels a unit covers at a distance of one in a view <paramref name="viewHeight"/> pixels tall:
    /// a radius r at distance d covers r × this / d pixels.
    /// </summary>
    public float FocalPixels(float viewHeight) => MathF.Max(1f, viewHeight) * 0.5f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);

    /// <summary>The ray from the camera through a screen point (pixels from the lower-left corner).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Vector2 size = PixelSize;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = (screen.X / MathF.Max(1f, size.X) * 2f - 1f) * tanHalf * Aspect;
        float y = (screen.Y / MathF.Max(1f, size.Y) * 2f - 1f) * tanHalf;
        Vector3 direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, direction);
    }

    protected internal override void OnEnable() => Drawn.Add(this);

    protected internal override void OnDisable() => Drawn.Remove(this);

    protected internal override void OnDestroy() => Drawn.Remove(this);
}
