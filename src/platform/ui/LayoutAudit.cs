using System.Text;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>
/// Looks over the UI as the last layout pass left it and names what a player would see as broken: a
/// text wider than its box or wrapping out of it, a text spilling out of the pill it sits on, two
/// controls of one screen on top of each other, and a control or text outside the window; and what of a
/// screen hides a part of the window that must stay in view. Runs headless;
/// texts are measured with <see cref="TextMetrics"/>.
/// </summary>
public static class LayoutAudit
{
    /// <summary>Pixels of slack before an edge counts as crossed (rounding of the layout).</summary>
    private const float Slack = 1f;

    /// <summary>Graphics fainter than this are on their way in or out and not judged.</summary>
    private const float Faint = 0.05f;

    public static List<string> Faults(UIModule ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var faults = new List<string>();
        UIRect window = new(0f, 0f, Input.Input.ScreenWidth, Input.Input.ScreenHeight);
        foreach (UIDrawItem item in ui.Drawn)
        {
            if (!item.Leaving && item.Alpha >= Faint && item.Graphic is Text { Value.Length: > 0 } text && text.Color.A >= Faint)
            {
                CheckText(text, item.Screen, item.Scale, window, faults);
            }
        }
        CheckControls(ui.LaidOutControls, window, faults);
        return faults;
    }

    /// <summary>Graphics drawn this opaque or more hide what is behind them.</summary>
    public const float Hiding = 0.3f;

    /// <summary>
    /// The graphics under <paramref name="root"/> that the last pass drew over <paramref name="area"/>
    /// (a screen rectangle that must stay in view, such as a figure in the world) at least
    /// <see cref="Hiding"/> opaque, by path; those under <paramref name="except"/> are let be.
    /// </summary>
    public static List<string> Covering(UIModule ui, SceneObject root, UIRect area, SceneObject? except = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<string>();
        foreach (UIDrawItem item in ui.Drawn)
        {
            if (item.Leaving || item.Alpha * item.Graphic.Color.A < Hiding || !item.Graphic.Transform.IsChildOf(root.Transform)
                || (except is not null && item.Graphic.Transform.IsChildOf(except.Transform)))
            {
                continue;
            }
            UIRect r = item.Screen;
            float w = MathF.Min(r.XMax, area.XMax) - MathF.Max(r.X, area.X);
            float h = MathF.Min(r.YMax, area.YMax) - MathF.Max(r.Y, area.Y);
            if (w > Slack && h > Slack)
            {
                found.Add(PathOf(item.Graphic.SceneObject));
            }
        }
        return found;
    }

    private static void CheckText(Text text, UIRect box, float scale, UIRect window, List<string> faults)
    {
        float size = TextMetrics.FittedSize(text, box, scale);
        List<string> lines = TextMetrics.Lines(text, size, box.Width);
        float widest = 0f;
        foreach (string line in lines)
        {
            widest = MathF.Max(widest, TextMetrics.LineWidth(line, size, text.Bold));
        }
        string name = PathOf(text.SceneObject);
        if (widest > box.Width + Slack)
        {
            faults.Add($"'{text.Value}' ({name}) is {widest:0} px wide in a box of {box.Width:0} px");
        }
        float tall = lines.Count * size;
        if (lines.Count > 1 && tall > box.Height + Slack)
        {
            faults.Add($"'{text.Value}' ({name}) wraps to {lines.Count} lines, {tall:0} px in a box {box.Height:0} px high");
        }
        UIRect painted = Painted(text.Alignment, box, widest, tall);
        if (PillOf(text) is { } pill && !Inside(painted, pill.ScreenRect))
        {
            faults.Add($"'{text.Value}' ({name}) spills out of {PathOf(pill.SceneObject)}");
        }
        if (!Inside(painted, window))
        {
            faults.Add($"'{text.Value}' ({name}) leaves the window");
        }
    }

    private static void CheckControls(IReadOnlyList<Selectable> controls, UIRect window, List<string> faults)
    {
        var placed = new List<(Selectable Control, UIRect Rect, Canvas? Root)>(controls.Count);
        foreach (Selectable control in controls)
        {
            if (control.SceneObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            UIRect rect = rt.ScreenRect;
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }
            if (!Inside(rect, window))
            {
                faults.Add($"control {PathOf(control.SceneObject)} leaves the window");
            }
            placed.Add((control, rect, UILayout.RootCanvasOf(control.SceneObject)));
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                (Selectable a, UIRect ra, Canvas? ca) = placed[i];
                (Selectable b, UIRect rb, Canvas? cb) = placed[j];
                if (ca != cb || Nested(a.Transform, b.Transform) || Nested(b.Transform, a.Transform))
                {
                    continue;
                }
                float w = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
                if (w > Slack && h > Slack)
                {
                    faults.Add($"controls {PathOf(a.SceneObject)} and {PathOf(b.SceneObject)} overlap");
                }
            }
        }
    }

    /// <summary>The area a text's lines cover inside its box, by its alignment.</summary>
    private static UIRect Painted(TextAlignment alignment, UIRect box, float width, float height)
    {
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2f, _ => box.XMax - width };
        // Rows count from the top; screen y runs up.
        float y = row switch { 0 => box.YMax - height, 1 => box.Y + (box.Height - height) / 2f, _ => box.Y };
        return new UIRect(x, y, width, height);
    }

    /// <summary>The nearest drawn picture above the text: the pill or card it is written on.</summary>
    private static RectTransform? PillOf(Text text)
    {
        for (Transform? t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return null;
            }
            if (t.SceneObject.GetComponent<Image>() is { Enabled: true } image && image.Color.A >= Faint)
            {
                return t.SceneObject.GetComponent<RectTransform>();
            }
        }
        return null;
    }

    private static bool Inside(UIRect inner, UIRect outer) =>
        inner.X >= outer.X - Slack && inner.XMax <= outer.XMax + Slack && inner.Y >= outer.Y - Slack && inner.YMax <= outer.YMax + Slack;

    /// <summary>Strictly below: two controls on one object are not nested.</summary>
    private static bool Nested(Transform inner, Transform outer) => inner.Parent?.IsChildOf(outer) == true;

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }
        parts.Reverse();
        return new StringBuilder().AppendJoin('/', parts).ToString();
    }
}
