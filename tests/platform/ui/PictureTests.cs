/*
 * Checks the pictures the UI draws without image files: the registered built-in sprites, the
 * painter's soft edges and the outline of a radial fill. Sprite tests call BuiltInSprites.Register
 * before they look a name up in Assets, and pixels are read as rows of four bytes with alpha last.
 * Unlike the other UI tests these need no running host.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.UI;

namespace Drillway.Platform.Tests.UI;

public sealed class PictureTests
{
    /// <summary>
    /// The cases come from the sprite list itself, so a newly added sprite is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SpriteNames => new(BuiltInSprites.Names);

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_built_in_sprite_is_found_by_name_and_has_a_visible_shape(string name)
    {
        BuiltInSprites.Register();
        Sprite sprite = Assets.Get<Sprite>(name);
        byte[] rgba = sprite.Texture.Rgba;
        Assert.Equal(sprite.Texture.Width * sprite.Texture.Height * 4, rgba.Length);
        int opaque = 0, clear = 0;
        // Starts at 3 and goes by 4 to read only the alpha bytes.
        for (int i = 3; i < rgba.Length; i += 4)
        {
            opaque += rgba[i] >= 128 ? 1 : 0;
            clear += rgba[i] == 0 ? 1 : 0;
        }
        Assert.True(opaque > 0, "nothing drawn");
        // White is excused because it may fill its whole texture; each other sprite needs at least
        // one fully clear pixel.
        Assert.True(name == "White" || clear > 0, "nothing left see-through");
    }

    [Fact]
    public void Unknown_names_are_not_made_up()
    {
        BuiltInSprites.Register();
        Assert.False(Assets.TryGet("NoSuchPicture", out Sprite _));
    }

    [Fact]
    public void Anti_aliased_edges_are_partly_covered()
    {
        var p = new SpritePainter(8, 1);
        // The box's right edge falls at x 4.5. Pixel 3 is fully covered, pixel 4 is half covered,
        // about 127 of 255, and pixel 5 lies outside.
        p.Fill(SpritePainter.RoundedBox(new Vector2(0, 0.5f), new Vector2(4.5f, 10), 0), Drillway.Platform.Core.Color.White);
        byte[] px = p.ToRgba();
        Assert.Equal(255, px[3 * 4 + 3]);
        Assert.InRange(px[4 * 4 + 3], 100, 155);
        Assert.Equal(0, px[5 * 4 + 3]);
        // See-through neighbours take the shape's colour so filtering leaves no dark fringe.
        Assert.Equal(255, px[5 * 4]);
    }

    // Fill amount -> points of the radial sweep's outline (x right, y up), clockwise from the top.
    [Theory]
    [InlineData(0f, new[] { 0.5f, 1f })]
    [InlineData(0.125f, new[] { 0.5f, 1f, 1f, 1f })]
    [InlineData(0.25f, new[] { 0.5f, 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(0.5f, new[] { 0.5f, 1f, 1f, 1f, 1f, 0f, 0.5f, 0f })]
    [InlineData(2f, new[] { 0.5f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 1f, 0.5f, 1f })]
    public void A_radial_fill_sweeps_clockwise_from_the_top(float amount, float[] expected)
    {
        // Eight points leave room for the longest case here, six points for a full turn.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = RadialFill.Outline(amount, counterClockwise: false, points);
        // The expected array holds x and y in turn, hence half its length. An eighth of a turn
        // ends right on the corner (1, 1), and an amount of 2 is cut to one full turn that ends at
        // the top again.
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(new Vector2(expected[2 * i], expected[2 * i + 1]), points[i]) < 1e-4f, $"point {i}: {points[i]}");
        }
    }
}
