using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>The root of a UI: scales its reference resolution to the window.</summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Active = [];
    private static int _activeGeneration = -1;

    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, between blends (in log space).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Input.Input.ScreenWidth, Input.Input.ScreenHeight);

    /// <summary>The canvas's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Input.Input.ScreenWidth / s, Input.Input.ScreenHeight / s);
        }
    }

    /// <summary>A canvas with no canvas above it; nested canvases are laid out as plain rectangles.</summary>
    public bool IsRoot
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per canvas unit for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height) => ScaleFor(width, height, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>Pixels per canvas unit for a canvas of <paramref name="reference"/> size matched by <paramref name="match"/>.</summary>
    public static float ScaleFor(int width, int height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    internal UILayout RootLayout()
    {
        float s = ScaleFactor;
        int w = Input.Input.ScreenWidth;
        int h = Input.Input.ScreenHeight;
        UIRect local = new(0f, 0f, w / s, h / s);
        return new UILayout(local, new UIRect(0f, 0f, w, h), Vector2.Zero, new Vector2(s, s)) { ParentSpace = local };
    }

    /// <summary>Enabled canvases of the running engine, in the order they were enabled.</summary>
    internal static List<Canvas> ActiveCanvases
    {
        get
        {
            if (_activeGeneration != Engine.Generation)
            {
                Active.Clear();
                _activeGeneration = Engine.Generation;
            }
            return Active;
        }
    }

    protected internal override void OnEnable()
    {
        List<Canvas> list = ActiveCanvases;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected internal override void OnDisable() => ActiveCanvases.Remove(this);

    protected internal override void OnDestroy() => ActiveCanvases.Remove(this);
}
