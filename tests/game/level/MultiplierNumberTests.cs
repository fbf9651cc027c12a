/*
 * Checks how MultiplierPickup.Layout turns a number into a row of glyph codes and their x places.
 * Layout fills two spans supplied by the caller and returns how many entries it used, so the tests
 * compare just that leading part. Places are compared as exact floats, down to the bits for the
 * outer place of a five-glyph row.
 */
using Drillway.Level;

namespace Drillway.Tests.Level;

public sealed class MultiplierNumberTests
{
    private const int Sign = MultiplierPickup.SignGlyph;
    private const int Point = MultiplierPickup.PointGlyph;

    /// <summary>
    /// Written as bits because the literal 0.66f is the next float up and would fail the exact
    /// comparison.
    /// </summary>
    private static readonly float OuterPlace = BitConverter.Int32BitsToSingle(0x3F28F5C2);

    /// <summary>
    /// Neighbours stand 0.44 apart, or 0.22 where one of them is the point, and the row is centred
    /// on zero. For 12.5 the gaps are 0.44, 0.44, 0.22 and 0.22, which make 1.32, so the row runs
    /// from 0.66 to -0.66. The 2.25 row shows that one decimal is kept.
    /// </summary>
    public static TheoryData<float, int[], float[]> Rows => new()
    {
        { 2f, [Sign, 2], [0.22f, -0.22f] },
        { 0.5f, [Sign, 0, Point, 5], [0.44f, 0f, -0.22f, -0.44f] },
        { 1.5f, [Sign, 1, Point, 5], [0.44f, 0f, -0.22f, -0.44f] },
        { 10f, [Sign, 1, 0], [0.44f, 0f, -0.44f] },
        { 12f, [Sign, 1, 2], [0.44f, 0f, -0.44f] },
        { 12.5f, [Sign, 1, 2, Point, 5], [OuterPlace, 0.22f, -0.22f, -0.44f, -OuterPlace] },
        { 2.25f, [Sign, 2, Point, 2], [0.44f, 0f, -0.22f, -0.44f] },
        // Three whole digits keep the same spacing, centred.
        { 123f, [Sign, 1, 2, 3], [OuterPlace, 0.22f, -0.22f, -OuterPlace] },
        { 100.5f, [Sign, 1, 0, 0, Point, 5], [0.88f, 0.44f, 0f, -0.44f, -OuterPlace, -0.88f] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Glyphs_are_laid_out_sign_first_centred_on_zero(float num, int[] glyphs, float[] xs)
    {
        Span<int> g = stackalloc int[MultiplierPickup.MaxGlyphs];
        Span<float> x = stackalloc float[MultiplierPickup.MaxGlyphs];
        int count = MultiplierPickup.Layout(num, g, x);

        Assert.Equal(glyphs, g[..count].ToArray());
        Assert.Equal(xs, x[..count].ToArray()); // exact single-precision places
    }

    [Fact]
    public void The_outer_place_of_a_five_glyph_row_is_one_step_below_the_float_nearest_0_66()
    {
        Span<int> g = stackalloc int[MultiplierPickup.MaxGlyphs];
        Span<float> x = stackalloc float[MultiplierPickup.MaxGlyphs];
        MultiplierPickup.Layout(12.5f, g, x);

        Assert.Equal(0x3F28F5C2, BitConverter.SingleToInt32Bits(x[0]));
        Assert.Equal(0.65999997f, x[0]);
        Assert.NotEqual(0.66f, x[0]);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void A_number_that_cannot_be_shown_gives_a_zero_row(float num)
    {
        Span<int> g = stackalloc int[MultiplierPickup.MaxGlyphs];
        Span<float> x = stackalloc float[MultiplierPickup.MaxGlyphs];
        int count = MultiplierPickup.Layout(num, g, x);

        // Not a number, negative and infinite input all come out as the sign and a nought rather
        // than as an exception or an empty row.
        Assert.Equal([Sign, 0], g[..count].ToArray());
    }
}
