/*
 * Lays the grid out afresh at start and after each frame, so a child switched on or off shifts the
 * rest without a call from outside. Arrange counts the active children for the row count and
 * height, then walks them again in child order, giving each the next slot.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens.Layout;

/// <summary>Places the active children of its rectangle in rows of equal cells, left to right, top down, centred.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(220f, 220f);

    public Vector2 Spacing = new(24f, 24f);

    public int Columns = 4;

    protected override void OnStart() => Arrange();

    protected override void OnAfterFrame() => Arrange();

    public void Arrange()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                count++;
            }
        }
        // Zero or a negative Columns counts as one, which keeps the divisions below valid.
        int columns = Math.Max(1, Columns);
        // Rounds up: 7 children in 4 columns give (7 + 3) / 4 = 2 rows.
        int rows = (count + columns - 1) / columns;
        float height = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        int slot = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            RectTransform? rt = child.GetComponent<RectTransform>();
            if (!child.ActiveSelf || rt is null)
            {
                continue;
            }
            int row = slot / columns;
            int column = slot % columns;
            // The last row is centred when it is short.
            int inRow = row == rows - 1 ? count - row * columns : columns;
            float rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            // Measured from the parent's centre: three 220 cells with 24 gaps span 708, so x runs
            // -244, 0, 244.
            float x = -rowWidth / 2f + CellSize.X / 2f + column * (CellSize.X + Spacing.X);
            float y = height / 2f - CellSize.Y / 2f - row * (CellSize.Y + Spacing.Y);
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(x, y);
            rt.SizeDelta = CellSize;
            slot++;
        }
    }
}
