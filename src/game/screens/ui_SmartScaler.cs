/*
 * Scales an element by the ratio of its parent's current size to a reference size, with size and
 * position switched on separately for each axis. The size is worked out afresh from RefMySize, but
 * the position multiplies the current AnchoredPosition, so a second call to Adapt would scale it
 * again.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens;

/// <summary>Once at start, sizes and places an element by how its parent's real size compares with the reference layout.</summary>
public sealed class ui_SmartScaler : Component
{
    public RectTransform? MyTransform;

    public RectTransform? ParentTransform;

    public Vector2 RefMySize;

    public Vector2 RefParentSize;

    public bool ScaleSizeHor;

    public bool ScaleSizeVert;

    public bool ScalePosHor;

    public bool ScalePosVert;

    protected override void OnStart() => Adapt();

    public void Adapt()
    {
        if (ParentTransform is null || MyTransform is null)
        {
            return;
        }
        UIRect parent = ParentTransform.Rect;
        float w = parent.Width;
        float h = parent.Height;
        if (ScaleSizeHor)
        {
            // With RefMySize.X 200, RefParentSize.X 1000 and a parent 1500 wide, the width becomes
            // 1500 * 200 / 1000 = 300.
            MyTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, w * RefMySize.X / RefParentSize.X);
        }
        if (ScaleSizeVert)
        {
            MyTransform.SetSizeWithCurrentAnchors(Axis.Vertical, h * RefMySize.Y / RefParentSize.Y);
        }
        Vector2 pos = MyTransform.AnchoredPosition;
        if (ScalePosHor)
        {
            // Equals pos.X * w / RefParentSize.X.
            pos.X *= 1f / (RefParentSize.X / w);
        }
        if (ScalePosVert)
        {
            pos.Y *= 1f / (RefParentSize.Y / h);
        }
        if (ScalePosHor || ScalePosVert)
        {
            MyTransform.AnchoredPosition = pos;
        }
    }
}
