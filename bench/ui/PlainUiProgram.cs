using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Raylib_cs;
using Image = Drillway.Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Drillway.Bench.UI;

/// <summary>
/// What a plain raylib program does to draw the UI bench's cards: the same rectangles, textures (the
/// game's sprites uploaded the same way, with mipmaps and trilinear filtering), font atlas and texts,
/// drawn with raylib's own calls (textured rectangles, nine of them for a sliced panel, a fan for the
/// radial fill, DrawTextEx) in hierarchy order, or grouped by texture: every card's panels first,
/// then its icons, labels, buttons and captions (the cards do not overlap, so the picture is the same
/// and raylib's batch changes texture five times a frame rather than per graphic). The
/// rectangles are read once from a laid-out engine scene; the engine takes no part in the frames.
/// </summary>
internal sealed class PlainUiProgram : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private List<(int Layer, Action Draw)> _draws = [];
    private int _layer;
    private readonly Dictionary<Sprite, Texture2D> _textures = [];
    private readonly Font _font;
    private readonly int _screenHeight;

    /// <summary>Reads every graphic under the scene's canvases; call after one engine frame, so tints are settled.</summary>
    public PlainUiProgram(int screenHeight, bool byTexture)
    {
        _screenHeight = screenHeight;
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];
        _font = Raylib.LoadFontEx(FontPath, 64, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        foreach (Canvas canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            Visit(canvas.SceneObject, 0, 0);
        }
        if (byTexture)
        {
            // Stable, so each texture's graphics keep their order.
            _draws = [.. _draws.OrderBy(d => d.Layer)];
        }
    }

    /// <summary>Quads the last frame drew (a fan triangle counts as one), to compare with the engine's.</summary>
    public int Quads { get; private set; }

    public void Draw()
    {
        Quads = 0;
        foreach ((_, Action draw) in _draws)
        {
            draw();
        }
    }

    /// <summary>Graphics in hierarchy order; each remembers its depth and place among its siblings, which is the same for every card's panel, icon, label, button and caption.</summary>
    private void Visit(SceneObject o, int depth, int sibling)
    {
        _layer = depth * 100 + sibling;
        foreach (Component c in o.Components)
        {
            if (c is Graphic g && o.GetComponent<RectTransform>() is { } rect)
            {
                Add(g, rect.ScreenRect, rect.ScreenRect.Height / rect.Rect.Height);
            }
        }
        for (int i = 0; i < o.Transform.Children.Count; i++)
        {
            Visit(o.Transform.Children[i].SceneObject, depth + 1, i);
        }
    }

    private void Add(Graphic g, UIRect screen, float scale)
    {
        Platform.Core.Color c = g.Color, t = g.StateTint;
        RColor tint = new(Byte(c.R * t.R), Byte(c.G * t.G), Byte(c.B * t.B), Byte(c.A * t.A));
        var dest = new Rectangle(screen.X, _screenHeight - screen.YMax, screen.Width, screen.Height);
        switch (g)
        {
            case Text text:
                float size = text.FontSize * scale;
                Vector2 measured = Raylib.MeasureTextEx(_font, text.Value, size, 0f);
                Vector2 at = new(MathF.Round(dest.X + (dest.Width - measured.X) / 2f), MathF.Round(dest.Y + (dest.Height - size) / 2f));
                int glyphs = text.Value.Count(ch => ch != ' ');
                _draws.Add((_layer, () =>
                {
                    Raylib.DrawTextEx(_font, text.Value, at, size, 0f, tint);
                    Quads += glyphs;
                }));
                break;
            case Image { Sprite: { } sprite } image:
                Texture2D texture = Texture(sprite);
                if (sprite.IsSliced)
                {
                    (Rectangle Source, Rectangle Dest)[] patches = NineSlice(texture, sprite.Border * scale, sprite.Border, dest);
                    _draws.Add((_layer, () =>
                    {
                        foreach ((Rectangle source, Rectangle to) in patches)
                        {
                            Raylib.DrawTexturePro(texture, source, to, Vector2.Zero, 0f, tint);
                        }
                        Quads += patches.Length;
                    }));
                }
                else if (image.Filled && image.FillMethod == FillMethod.Radial && image.ClampedFill < 1f)
                {
                    Vector2[] outline = new Vector2[8];
                    int n = RadialFill.Outline(image.ClampedFill, image.FillCounterClockwise, outline);
                    _draws.Add((_layer, () =>
                    {
                        Fan(texture, dest, outline.AsSpan(0, n), tint);
                        Quads += n - 1;
                    }));
                }
                else
                {
                    var source = new Rectangle(0, 0, texture.Width, texture.Height);
                    _draws.Add((_layer, () =>
                    {
                        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                        Quads++;
                    }));
                }
                break;
        }
    }

    /// <summary>
    /// The pieces of a nine-slice whose edges scale with the canvas (raylib's own nine-patch keeps them
    /// at texture size): borders left, bottom, right, top; edges too wide for the rectangle shrink alike.
    /// </summary>
    private static (Rectangle, Rectangle)[] NineSlice(Texture2D texture, Vector4 scaled, Vector4 border, Rectangle d)
    {
        float shrinkX = MathF.Min(1f, d.Width / (scaled.X + scaled.Z));
        float shrinkY = MathF.Min(1f, d.Height / (scaled.Y + scaled.W));
        float[] dx = [d.X, d.X + scaled.X * shrinkX, d.X + d.Width - scaled.Z * shrinkX, d.X + d.Width];
        float[] dy = [d.Y, d.Y + scaled.W * shrinkY, d.Y + d.Height - scaled.Y * shrinkY, d.Y + d.Height];
        float[] sx = [0, border.X, texture.Width - border.Z, texture.Width];
        float[] sy = [0, border.W, texture.Height - border.Y, texture.Height];
        List<(Rectangle, Rectangle)> pieces = [];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (dx[col + 1] > dx[col] && dy[row + 1] > dy[row])
                {
                    pieces.Add((new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                        new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row])));
                }
            }
        }
        return [.. pieces];
    }

    /// <summary>A radial fill as raylib draws textured triangles: quads from the centre over the swept edge, the last corner repeated.</summary>
    private static void Fan(Texture2D texture, Rectangle dest, ReadOnlySpan<Vector2> outline, RColor tint)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < outline.Length; i++)
        {
            // Outline points are y up; the window is y down, so the sweep's order is the window's counter-clockwise.
            Vertex(new Vector2(0.5f, 0.5f), dest);
            Vertex(outline[i + 1], dest);
            Vertex(outline[i], dest);
            Vertex(outline[i], dest);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 unit, Rectangle dest)
    {
        Rlgl.TexCoord2f(unit.X, 1f - unit.Y);
        Rlgl.Vertex2f(dest.X + unit.X * dest.Width, dest.Y + (1f - unit.Y) * dest.Height);
    }

    private unsafe Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out Texture2D made))
        {
            return made;
        }
        fixed (byte* pixels = sprite.Texture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = sprite.Texture.Width, Height = sprite.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref made);
        Raylib.SetTextureFilter(made, TextureFilter.Trilinear);
        _textures[sprite] = made;
        return made;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.UnloadFont(_font);
    }
}
