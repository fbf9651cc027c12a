/*
 * Turns a list of laid-out images and texts into textured quads. Draw loads the fonts on first
 * use, lets the batching choose an order from the key and bounds that Describe reports, then sends
 * each item to DrawImage or DrawText, which write into one shared quad batch that is flushed at
 * the end. Layout uses a lower-left origin and drawing a top-left one, so the screen height is
 * stored first and used for flipping y. Broken and measured text lines are cached on the text
 * itself, so Describe and DrawText can share them.
 */
using System.Numerics;
using System.Text;
using Drillway.Platform.UI;
using Raylib_cs;
using Image = Drillway.Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Drillway.Platform.Render.Backend;

/// <summary>Draws laid-out UI graphics with raylib, inside the host's open drawing frame, over the 3D picture.</summary>
internal sealed unsafe class UIDrawer : IDisposable
{
    private const int FontBaseSize = TextMetrics.BaseSize;

    /// <summary>
    /// Receives the broken lines in Relayout and is cleared there before use, so nothing in it
    /// outlives one layout.
    /// </summary>
    private readonly List<string> _lineScratch = [];
    private readonly UIBatching _batching = new();
    /// <summary>
    /// Held in a field so that Draw passes the same delegate each frame instead of allocating one.
    /// </summary>
    private readonly UIBatching.Describe _describe;
    /// <summary>
    /// Scratch for the outline points of a radial fill, in unit-square coordinates; valid only
    /// within one DrawRadial call.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[8];
    private readonly UIQuadBatch _quads = new();
    /// <summary>
    /// Codepoint to index in the font's glyph and rectangle arrays, so DrawLine needs no search per
    /// character.
    /// </summary>
    private readonly Dictionary<int, int> _regularGlyphs = [];
    private readonly Dictionary<int, int> _boldGlyphs = [];
    private Font _regular;
    private Font _bold;
    private bool _fontsLoaded;
    /// <summary>
    /// True when the font came from a file. It decides the letter spacing in Lines and whether
    /// Dispose has a font to unload.
    /// </summary>
    private bool _regularIsTtf;
    private bool _boldIsTtf;
    private int _screenHeight;

    /// <summary>The alpha of the groups above the graphic being drawn.</summary>
    private float _alpha = 1f;

    public UIDrawer() => _describe = Describe;

    public void Draw(UIDrawItem[] items, int count, int screenHeight)
    {
        // Height and fonts must be ready before Order, because Describe measures texts and flips
        // their bounds with them.
        _screenHeight = screenHeight;
        EnsureFonts();
        int n = _batching.Order(items, count, _describe);
        _quads.Begin(screenHeight);
        for (int k = 0; k < n; k++)
        {
            ref UIDrawItem item = ref items[_batching.IndexAt(k)];
            // Set before the item is drawn, since Tint and the text rim multiply it in.
            _alpha = item.Alpha;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item.Screen, item.Scale);
                    break;
                case Text text:
                    DrawText(text, item.Screen, item.Scale);
                    break;
            }
        }
        _quads.Flush();
    }

    /// <summary>
    /// The texture a graphic draws with (graphics that change drawing state get a key of their own) and
    /// where it paints: a text's own lines, not its whole rectangle, so labels near other cards do not
    /// chain every card into its own draw call.
    /// </summary>
    private void Describe(in UIDrawItem item, out uint key, out UIRect bounds)
    {
        bounds = item.Screen;
        switch (item.Graphic)
        {
            case Text text:
                // Texts of one weight share a glyph atlas, so its id lets them fall into the same
                // batch.
                key = (text.Bold ? _bold : _regular).Texture.Id;
                bounds = PaintedBounds(text, item.Screen, item.Scale);
                return;
            case Image image:
                key = ImageKey(image);
                return;
            default:
                key = UIBatching.OwnKey;
                return;
        }
    }

    /// <summary>Uploads a sprite's picture now rather than when it is first drawn.</summary>
    public static void Prepare(Sprite sprite) => GpuTextures.Get(sprite.Texture);

    /// <summary>
    /// Follows the texture choice in DrawImage and DrawPlain: render target first, then sprite,
    /// then raylib's default texture. A change to that choice there has to be repeated here, or
    /// items are grouped under a texture they do not use.
    /// </summary>
    private static uint ImageKey(Image image)
    {
        if (image.RenderTexture?.Native is RenderTexture2D target)
        {
            return target.Texture.Id;
        }
        // A partial fill of a sliced sprite or a rounded plain image is cut with a clip rectangle,
        // which must not affect neighbours, so it gets its own key.
        if (image.Filled && image.ClampedFill < 1f && (image.Sprite?.IsSliced == true || (image.Sprite is null && image.CornerRadius > 0f)))
        {
            return UIBatching.OwnKey;
        }
        return image.Sprite is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(image.Sprite.Texture).Id;
    }

    /// <summary>Screen rectangle (lower-left origin) to a raylib rectangle (top-left origin).</summary>
    private Rectangle ToWindow(UIRect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    /// <summary>
    /// Multiplies the graphic's colour by its state tint, and the alpha also by the group alpha:
    /// 0.5 x 1 x 0.5 gives 0.25, which becomes byte 64.
    /// </summary>
    private RColor Tint(Graphic g)
    {
        Core.Color c = g.Color;
        Core.Color t = g.StateTint;
        return new RColor(ToByte(c.R * t.R), ToByte(c.G * t.G), ToByte(c.B * t.B), ToByte(c.A * t.A * _alpha));
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128; values beyond the range
    /// are clamped, so 1.2 becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ----- images -----

    private void DrawImage(Image image, UIRect screen, float scale)
    {
        RColor tint = Tint(image);
        // Besides saving work, this keeps zero sizes away from the divisions in FitAspect and
        // DrawPlain.
        if (tint.A == 0 || screen.Width <= 0f || screen.Height <= 0f)
        {
            return;
        }
        if (image.RenderTexture?.Native is RenderTexture2D target)
        {
            // Render targets are stored upside down.
            _quads.SetTexture(target.Texture.Id);
            _quads.Quad(ToWindow(screen), 0f, 1f, 1f, 0f, tint);
            return;
        }
        Sprite? sprite = image.Sprite;
        if (sprite is null)
        {
            DrawPlain(image, screen, scale, tint);
            return;
        }
        Texture2D texture = GpuTextures.Get(sprite.Texture);
        if (image.PreserveAspect && !sprite.IsSliced)
        {
            // Fitting comes before filling, so a partial fill is a share of the fitted picture and
            // not of the empty bands beside it. Sliced sprites are left out because their middle
            // is meant to stretch.
            screen = FitAspect(screen, sprite.Texture.Width / (float)sprite.Texture.Height);
        }
        float fill = image.Filled ? image.ClampedFill : 1f;
        if (fill <= 0f)
        {
            return;
        }
        Rectangle full = new(0, 0, texture.Width, texture.Height);
        if (image.Filled && image.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(texture.Id, screen, full, texture.Width, texture.Height, fill, image.FillCounterClockwise, tint);
            return;
        }
        _quads.SetTexture(texture.Id);
        if (sprite.IsSliced)
        {
            // The sliced picture is laid out at full size and then clipped, so a low fill cuts it
            // off instead of squeezing its borders together.
            bool clip = image.Filled && fill < 1f;
            if (clip)
            {
                Rectangle c = ToWindow(Crop(screen, image, fill));
                _quads.SetClip(new Rectangle(c.X, c.Y, MathF.Ceiling(c.Width), MathF.Ceiling(c.Height)));
            }
            DrawSliced(texture, sprite.Border, screen, scale, tint);
            if (clip)
            {
                // The clip stays in force in the batch until cleared, and would cut the graphics
                // that follow.
                _quads.SetClip(null);
            }
            return;
        }
        if (image.Filled && fill < 1f)
        {
            // Screen and texture are cropped by the same fraction, so the picture is revealed
            // without being squashed: a fill of 0.25 on a 200 wide image with a 64 pixel texture
            // shows 16 texels across 50 pixels.
            UIRect dest = Crop(screen, image, fill);
            Textured(texture, CropSource(full, image, fill), ToWindow(dest), tint);
            return;
        }
        Textured(texture, full, ToWindow(screen), tint);
    }

    /// <summary>The <paramref name="src"/> pixels of the texture stretched over <paramref name="dest"/>.</summary>
    private void Textured(Texture2D texture, Rectangle src, Rectangle dest, RColor tint)
    {
        // Quads take texture coordinates from 0 to 1, so pixels are divided by the texture size:
        // columns 16 to 48 of 64 become 0.25 to 0.75.
        float w = texture.Width, h = texture.Height;
        _quads.Quad(dest, src.X / w, src.Y / h, (src.X + src.Width) / w, (src.Y + src.Height) / h, tint);
    }

    /// <summary>
    /// Draws an image without a sprite as a flat colour. Raylib's default texture is a white pixel,
    /// so the tint comes out unchanged and the quad still goes through the common batch.
    /// </summary>
    private void DrawPlain(Image image, UIRect screen, float scale, RColor tint)
    {
        float fill = image.Filled ? image.ClampedFill : 1f;
        if (fill <= 0f)
        {
            return;
        }
        if (image.Filled && image.FillMethod == FillMethod.Radial && fill < 1f)
        {
            // A source of 1 by 1 makes the wedge coordinates run from 0 to 1 over the white pixel.
            DrawRadial(Rlgl.GetTextureIdDefault(), screen, new Rectangle(0, 0, 1, 1), 1, 1, fill, image.FillCounterClockwise, tint);
            return;
        }
        UIRect dest = image.Filled ? Crop(screen, image, fill) : screen;
        float radius = image.CornerRadius * scale;
        if (radius > 0f)
        {
            Rectangle full = ToWindow(screen);
            float shortSide = MathF.Min(full.Width, full.Height);
            // Raylib expects the radius as a share of half the short side. Radius 10 on a short
            // side of 40 gives 0.5; radius 30 would give 1.5 and is clamped to 1, a fully rounded
            // end.
            float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
            bool clip = image.Filled && fill < 1f;
            // Rounded rectangles are raylib's shapes: what the UI wrote so far is drawn first, to keep the order.
            _quads.Flush();
            if (clip)
            {
                // The shape keeps its full rectangle and only the scissor shrinks, so the corners
                // do not change as the fill moves.
                Rectangle c = ToWindow(dest);
                Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            Raylib.DrawRectangleRounded(full, roundness, 8, tint);
            if (clip)
            {
                Raylib.EndScissorMode();
            }
            // Raylib buffers its shapes; left waiting, this one could land on top of quads that
            // are written after it.
            Rlgl.DrawRenderBatchActive();
            return;
        }
        _quads.SetTexture(Rlgl.GetTextureIdDefault());
        _quads.Quad(ToWindow(dest), 0f, 0f, 1f, 1f, tint);
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio inside r, centred on the axis with room
    /// to spare. A 300 by 100 area at ratio 2 gives 200 by 100, moved 50 to the right.
    /// </summary>
    private static UIRect FitAspect(UIRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UIRect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UIRect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill covers.</summary>
    private static UIRect Crop(UIRect r, Image image, float fill)
    {
        // Y points up here, so filling from the end keeps the top part: height 100 at 0.3 keeps
        // the upper 30. Other methods crop the width; a radial fill arrives only when full, which
        // leaves the rectangle whole.
        if (image.FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * fill;
            return image.FillFromEnd ? new UIRect(r.X, r.YMax - h, r.Width, h) : new UIRect(r.X, r.Y, r.Width, h);
        }
        float w = r.Width * fill;
        return image.FillFromEnd ? new UIRect(r.XMax - w, r.Y, w, r.Height) : new UIRect(r.X, r.Y, w, r.Height);
    }

    /// <summary>The same part of the texture (rows run from the top, so a fill from the bottom keeps the last rows).</summary>
    private static Rectangle CropSource(Rectangle src, Image image, float fill)
    {
        if (image.FillMethod == FillMethod.Vertical)
        {
            // With 64 rows and a fill of 0.25, a fill from the bottom takes rows 48 to 64, and one
            // from the end takes rows 0 to 16.
            float h = src.Height * fill;
            return image.FillFromEnd ? new Rectangle(src.X, src.Y, src.Width, h) : new Rectangle(src.X, src.Y + src.Height - h, src.Width, h);
        }
        float w = src.Width * fill;
        return image.FillFromEnd ? new Rectangle(src.X + src.Width - w, src.Y, w, src.Height) : new Rectangle(src.X, src.Y, w, src.Height);
    }

    /// <summary>
    /// Cuts sprite and target into a grid of three by three: corners keep their scaled size, edges
    /// stretch along one axis and the centre along both.
    /// </summary>
    private void DrawSliced(Texture2D texture, Vector4 border, UIRect screen, float scale, RColor tint)
    {
        // Border order: left, bottom, right, top, in texture pixels; one texture pixel is one canvas unit.
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;
        // When opposite borders do not fit, both shrink by the same factor. Two borders of 30 on a
        // width of 40 are scaled by 40/60 to 20 each, which leaves no middle.
        float shrinkX = l + r > screen.Width ? screen.Width / (l + r) : 1f;
        float shrinkY = b + t > screen.Height ? screen.Height / (b + t) : 1f;
        l *= shrinkX;
        r *= shrinkX;
        b *= shrinkY;
        t *= shrinkY;
        Rectangle d = ToWindow(screen);
        Span<float> dx = [d.X, d.X + l, d.X + d.Width - r, d.X + d.Width];
        Span<float> dy = [d.Y, d.Y + t, d.Y + d.Height - b, d.Y + d.Height];
        // Source cuts use the unshrunk border, so a shrunken corner shows its whole picture at a
        // smaller size. The vertical cuts start with the top border because both window and
        // texture rows run downwards.
        Span<float> sx = [0, border.X, texture.Width - border.Z, texture.Width];
        Span<float> sy = [0, border.W, texture.Height - border.Y, texture.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                // Columns or rows without extent, such as a middle squeezed out by the borders,
                // produce no quad.
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }
                Rectangle src = new(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Textured(texture, src, new Rectangle(dx[col], dy[row], w, h), tint);
            }
        }
    }

    private void DrawRadial(uint textureId, UIRect screen, Rectangle src, int texWidth, int texHeight, float fill, bool counterClockwise, RColor tint)
    {
        // The outline comes back as n points in a unit square with y up; each neighbouring pair
        // forms a wedge with the centre, so n points make n - 1 wedges.
        int n = RadialFill.Outline(fill, counterClockwise, _fan);
        _quads.SetTexture(textureId);
        Vector2 centre = new(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            // Front faces wind counter-clockwise on the window (y down), so positive cross products here (y up).
            Vector2 a = _fan[i], b = _fan[i + 1];
            // The sign tells which way the pair turns round the centre, so both fill directions
            // end up with the same winding. From (0.5, 1) to (1, 1) it is 0 x 0.5 - 0.5 x 0.5 =
            // -0.25, and the two points are swapped.
            bool frontAsIs = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X) > 0f;
            Vector2 second = frontAsIs ? a : b, third = frontAsIs ? b : a;
            // A wedge is a quad with its last corner repeated.
            _quads.Quad(
                Corner(centre, screen), Uv(centre, src, texWidth, texHeight),
                Corner(second, screen), Uv(second, src, texWidth, texHeight),
                Corner(third, screen), Uv(third, src, texWidth, texHeight),
                Corner(third, screen), Uv(third, src, texWidth, texHeight),
                tint);
        }
    }

    /// <summary>
    /// Maps a unit-square point onto the screen rectangle and flips y for the window.
    /// </summary>
    private Vector2 Corner(Vector2 at, UIRect screen) => new(screen.X + at.X * screen.Width, _screenHeight - (screen.Y + at.Y * screen.Height));

    /// <summary>
    /// Same point in texture coordinates; y is inverted because texture rows start at the top.
    /// </summary>
    private static Vector2 Uv(Vector2 at, Rectangle src, int texWidth, int texHeight)
        => new((src.X + at.X * src.Width) / texWidth, (src.Y + (1f - at.Y) * src.Height) / texHeight);

    // ----- text -----

    private void EnsureFonts()
    {
        if (_fontsLoaded)
        {
            return;
        }
        // Set before loading, so a missing font file is tried and logged once and not on every
        // frame.
        _fontsLoaded = true;
        int[] codepoints = Codepoints();
        (_regular, _regularIsTtf) = LoadFont(TextMetrics.RegularFont, codepoints);
        (_bold, _boldIsTtf) = LoadFont(TextMetrics.BoldFont, codepoints);
        // Without a bold file, the regular one is a closer match than the built-in font. Both
        // fields then hold the same font, which Dispose has to allow for.
        if (!_boldIsTtf && _regularIsTtf)
        {
            (_bold, _boldIsTtf) = (_regular, true);
        }
        // Indexed after the fallback, so each table belongs to the font its weight really uses.
        IndexGlyphs(_regular, _regularGlyphs);
        IndexGlyphs(_bold, _boldGlyphs);
    }

    private static (Font Font, bool IsTtf) LoadFont(string path, int[] codepoints)
    {
        if (File.Exists(path))
        {
            Font font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                font.Texture = GpuTextures.Smooth(font.Texture);
                return (font, true);
            }
        }
        Core.Log.Warning($"Font '{path}' could not be loaded; text uses the built-in font.");
        // The built-in font belongs to raylib; false keeps Dispose from unloading it.
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        List<int> cps = [];
        for (int c = 32; c < 127; c++)
        {
            cps.Add(c);
        }
        // Codes 127 to 159 are control characters and are skipped.
        for (int c = 160; c < 256; c++)
        {
            cps.Add(c);
        }
        cps.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2715, 0x00D7, 0x2605]);
        // 0x00D7 is also in the Latin-1 range above, so Distinct drops the repeat and leaves 207
        // codepoints.
        return [.. cps.Distinct()];
    }

    private void DrawText(Text text, UIRect screen, float scale)
    {
        RColor tint = Tint(text);
        if (tint.A == 0 || string.IsNullOrEmpty(text.Value))
        {
            return;
        }
        TextLayoutCache cache = Lines(text, screen, scale, out Font font, out float size, out float spacing);
        Rectangle box = ToWindow(screen);
        // Lines are spaced by exactly the font size, so the block is size times count. BlockTop
        // reads the row of the alignment as value / 3 and LineLeft the column as value % 3: value
        // 4 gives 1 and 1, the middle of both.
        float top = BlockTop(text, box, size * cache.Lines.Count);
        Dictionary<int, int> glyphs = text.Bold ? _boldGlyphs : _regularGlyphs;
        Core.Color rim = text.OutlineColor;
        float reach = text.OutlineWidth * scale;
        if (rim.A > 0f && reach > 0f)
        {
            // The rim: the lines again in its colour, shifted round a circle, under the text.
            var rimTint = new RColor(ToByte(rim.R), ToByte(rim.G), ToByte(rim.B), ToByte(rim.A * text.Color.A * _alpha));
            for (int k = 0; k < 8; k++)
            {
                // Eight copies at steps of 45 degrees: with a reach of 2, the second is moved by
                // about 1.41 on both axes.
                float a = k * MathF.PI / 4f;
                Vector2 offset = new(MathF.Cos(a) * reach, MathF.Sin(a) * reach);
                DrawLines(text, cache, font, glyphs, box, top, size, spacing, rimTint, offset);
            }
        }
        DrawLines(text, cache, font, glyphs, box, top, size, spacing, tint, Vector2.Zero);
    }

    private void DrawLines(Text text, TextLayoutCache cache, Font font, Dictionary<int, int> glyphs, Rectangle box, float top, float size, float spacing, RColor tint, Vector2 offset)
    {
        for (int i = 0; i < cache.Lines.Count; i++)
        {
            float x = LineLeft(text, box, cache.Widths[i]);
            // Rounded after the offset is added, so each line starts on a whole pixel, rim copies
            // included.
            DrawLine(font, glyphs, cache.Lines[i], new Vector2(MathF.Round(x + offset.X), MathF.Round(top + i * size + offset.Y)), size, spacing, tint);
        }
    }

    /// <summary>One line of UTF-8 text as glyph quads, placed as raylib places them (so measuring agrees).</summary>
    private void DrawLine(Font font, Dictionary<int, int> glyphs, byte[] utf8, Vector2 at, float size, float spacing, RColor tint)
    {
        _quads.SetTexture(font.Texture.Id);
        float scale = size / font.BaseSize;
        float padding = font.GlyphPadding;
        float texWidth = font.Texture.Width, texHeight = font.Texture.Height;
        float x = at.X;
        // Leaves out the zero terminator that Utf8 appends, which would otherwise be drawn as a
        // character.
        ReadOnlySpan<byte> rest = utf8.AsSpan(0, utf8.Length - 1);
        while (!rest.IsEmpty)
        {
            System.Buffers.OperationStatus status = Rune.DecodeFromUtf8(rest, out Rune rune, out int used);
            // Moving on by at least one byte guarantees that the loop ends, whatever the decoder
            // reports; bytes it rejects are shown as '?'.
            rest = rest[Math.Max(used, 1)..];
            int codepoint = status == System.Buffers.OperationStatus.Done ? rune.Value : '?';
            // If the font lacks '?' as well, the lookup yields index 0, its first glyph.
            int index = GlyphIndex(glyphs, codepoint);
            Rectangle rec = font.Recs[index];
            GlyphInfo glyph = font.Glyphs[index];
            // Blanks draw nothing but still move x on below.
            if (codepoint != ' ' && codepoint != '\t')
            {
                // Target and texture rectangle both grow by the atlas padding, so soft glyph edges
                // are kept and the glyph's scale stays the same.
                var dest = new Rectangle(
                    x + (glyph.OffsetX - padding) * scale,
                    at.Y + (glyph.OffsetY - padding) * scale,
                    (rec.Width + 2f * padding) * scale,
                    (rec.Height + 2f * padding) * scale);
                float u0 = (rec.X - padding) / texWidth, v0 = (rec.Y - padding) / texHeight;
                float u1 = (rec.X + rec.Width + padding) / texWidth, v1 = (rec.Y + rec.Height + padding) / texHeight;
                _quads.Quad(dest, u0, v0, u1, v1, tint);
            }
            // A glyph without an advance uses its own width, the rule raylib measures with;
            // departing from it would misalign centred and right-aligned lines.
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>The glyph of a codepoint, or of '?' for one the font lacks (as raylib does).</summary>
    private static int GlyphIndex(Dictionary<int, int> glyphs, int codepoint)
        => glyphs.TryGetValue(codepoint, out int index) ? index : glyphs.GetValueOrDefault('?');

    private static void IndexGlyphs(Font font, Dictionary<int, int> into)
    {
        into.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            // TryAdd keeps the first index when a font lists a codepoint twice.
            into.TryAdd(font.Glyphs[i].Value, i);
        }
    }

    /// <summary>The screen area a text's lines cover, with a margin for glyphs that reach past their advance.</summary>
    private UIRect PaintedBounds(Text text, UIRect screen, float scale)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            // An empty text paints nothing, so it reports an area without size and overlaps as
            // little as possible.
            return new UIRect(screen.X, screen.Y, 0f, 0f);
        }
        // Breaks the lines if needed and leaves them in the cache, where DrawText finds them
        // again.
        TextLayoutCache cache = Lines(text, screen, scale, out _, out float size, out _);
        Rectangle box = ToWindow(screen);
        float total = size * cache.Lines.Count;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < cache.Lines.Count; i++)
        {
            float x = LineLeft(text, box, cache.Widths[i]);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + cache.Widths[i]);
        }
        // At size 20 without a rim the margin is 6; a rim of width 2 at scale 1 makes it 8.
        float margin = size * 0.25f + 1f + (text.OutlineColor.A > 0f ? text.OutlineWidth * scale : 0f);
        // Back from window y to y up: on a height of 600, a block 40 high whose top is at 100 has
        // its bottom at 460.
        float bottom = _screenHeight - (BlockTop(text, box, total) + total);
        return new UIRect(left - margin, bottom - margin, right - left + 2f * margin, total + 2f * margin);
    }

    /// <summary>The window y of the first line's top for the text's vertical alignment.</summary>
    private static float BlockTop(Text text, Rectangle box, float total) => ((int)text.Alignment / 3) switch
    {
        0 => box.Y,
        1 => box.Y + (box.Height - total) / 2f,
        _ => box.Y + box.Height - total,
    };

    /// <summary>The window x of a line's left edge for the text's horizontal alignment.</summary>
    private static float LineLeft(Text text, Rectangle box, float width) => ((int)text.Alignment % 3) switch
    {
        0 => box.X,
        1 => box.X + (box.Width - width) / 2f,
        _ => box.X + box.Width - width,
    };

    /// <summary>
    /// Settles font, size and spacing in one place, so the bounds used for batching match what is
    /// drawn.
    /// </summary>
    private TextLayoutCache Lines(Text text, UIRect screen, float scale, out Font font, out float size, out float spacing)
    {
        bool ttf = text.Bold ? _boldIsTtf : _regularIsTtf;
        font = text.Bold ? _bold : _regular;
        size = TextMetrics.FittedSize(text, screen, scale);
        // The built-in font needs a gap between letters, 2 pixels at size 20; fonts from files
        // carry it in their advances.
        spacing = ttf ? 0f : size / 10f;
        return Lines(text, font, size, spacing, screen.Width);
    }

    private TextLayoutCache Lines(Text text, Font font, float size, float spacing, float maxWidth)
    {
        TextLayoutCache? cache = text.LayoutCache;
        return cache is not null && cache.Matches(text, size, maxWidth) ? cache : Relayout(text, font, size, spacing, maxWidth);
    }

    /// <summary>
    /// Refills the text's existing cache object or makes its first one, recording the inputs for
    /// which the lines hold.
    /// </summary>
    private TextLayoutCache Relayout(Text text, Font font, float size, float spacing, float maxWidth)
    {
        TextLayoutCache cache = text.LayoutCache ?? new TextLayoutCache();
        cache.Source = text.Value;
        cache.PixelSize = size;
        cache.MaxWidth = maxWidth;
        cache.Wrap = text.WordWrap;
        cache.Bold = text.Bold;
        cache.Lines.Clear();
        cache.Widths.Clear();
        _lineScratch.Clear();
        // Wrapping measures with the same font, size and spacing as drawing, so a line that fits
        // here also fits on screen.
        TextLayoutCache.BreakLines(text.Value, text.WordWrap, maxWidth, s => Measure(font, Utf8(s), size, spacing), _lineScratch);
        foreach (string line in _lineScratch)
        {
            byte[] bytes = Utf8(line);
            // Lines and Widths are filled in step; the drawing code pairs them by index.
            cache.Lines.Add(bytes);
            cache.Widths.Add(Measure(font, bytes, size, spacing));
        }
        text.LayoutCache = cache;
        return cache;
    }

    private static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for raylib's C code: "ab" takes three
        // bytes.
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static float Measure(Font font, byte[] text, float size, float spacing)
    {
        // Pins the array so the garbage collector cannot move it during the native call, which
        // reads up to the zero byte.
        fixed (byte* p = text)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
        }
    }

    public void Dispose()
    {
        _quads.Dispose();
        if (_regularIsTtf)
        {
            Raylib.UnloadFont(_regular);
        }
        // When bold fell back to the regular font, that font has just been unloaded and must not
        // be released twice.
        if (_boldIsTtf && !_bold.Equals(_regular))
        {
            Raylib.UnloadFont(_bold);
        }
    }
}
