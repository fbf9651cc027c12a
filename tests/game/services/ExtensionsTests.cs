/*
 * Pins the edge cases of the Extensions helpers: remapping and formatting numbers, turning
 * vectors, random points and picks, and clearing a transform's children. Each test has its own
 * GameFixture, built with the class instance and disposed after the test. The theories only
 * compare inputs with outputs, while the child-clearing test also steps the game before it looks
 * at what was destroyed.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Services;

namespace Drillway.Tests.Services;

public sealed class ExtensionsTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The value is held to the input range, so -3 gives 100 and 12 gives 200. A reversed range
    /// works too: 2.5 is three quarters of the way from 10 to 0. A range of no width, 4 to 4, gives
    /// the output minimum instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 100f, 200f, 5f, 150f)]
    [InlineData(0f, 10f, 100f, 200f, -3f, 100f)]
    [InlineData(0f, 10f, 100f, 200f, 12f, 200f)]
    [InlineData(10f, 0f, 0f, 1f, 2.5f, 0.75f)]
    [InlineData(4f, 4f, 7f, 9f, 4f, 7f)]
    [InlineData(4f, 4f, 7f, 9f, 100f, 7f)]
    public void Remap_stays_in_the_output_range(float iMin, float iMax, float oMin, float oMax, float value, float expected) =>
        Assert.Equal(expected, Extensions.Remap(iMin, iMax, oMin, oMax, value), 5);

    /// <summary>
    /// Sign and fraction are dropped and the result is raised to at least 1, so -5.2 gives 5 and
    /// 0.4 gives 1. Magnitudes past the int range must print in full, which rules out a cast to int
    /// on the way.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "1")]
    [InlineData(-0.9f, "1")]
    [InlineData(1.7f, "1")]
    [InlineData(0f, "1")]
    [InlineData(2.9f, "2")]
    [InlineData(-5.2f, "5")]
    [InlineData(-2147483648f, "2147483648")]
    [InlineData(-3e9f, "3000000000")]
    [InlineData(3.4028235e38f, "340282346638528859811704183484516925440")]
    [InlineData(float.NaN, "1")]
    [InlineData(float.NegativeInfinity, "\u221E")]
    public void ToUIntString_is_never_zero(float value, string expected) => Assert.Equal(expected, value.ToUIntString());

    /// <summary>
    /// 2147483637 + 30 is 20 past int.MaxValue and would wrap to a negative number in plain int
    /// arithmetic.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(2147483637, 30, int.MaxValue)]
    [InlineData(5, -7, -2)]
    public void SaturatingAdd_holds_at_the_int_range(int a, int b, int sum) => Assert.Equal(sum, a.SaturatingAdd(b));

    [Theory]
    [InlineData(3.9f, "3")]
    [InlineData(-3.9f, "-3")]
    [InlineData(0.5f, "0")]
    public void ToIntString_truncates_toward_zero(float value, string expected) => Assert.Equal(expected, value.ToIntString());

    [Fact]
    public void ToDotString_uses_a_dot() => Assert.Equal("2.5", 2.5f.ToDotString());

    [Fact]
    public void VectorDeviation_turns_counter_clockwise()
    {
        Vector2 turned = new Vector2(1f, 0f).VectorDeviation(90f);
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(1f, turned.Y, 5);
        // 0 and 1 are the cosine and sine of 90 degrees, and this form reaches the same vector,
        // compared without a rounding tolerance.
        Vector2 same = new Vector2(1f, 0f).VectorDeviation(0f, 1f);
        Assert.Equal(new Vector2(0f, 1f), same);
        Assert.Equal(new Vector2(3f, 7f), new Vector3(3f, 5f, 7f).ToVector2());
    }

    /// <summary>
    /// Distance is taken on X and Z: (3, 4) is exactly 5 from the centre, (3.01, 4) about 5.006.
    /// </summary>
    [Theory]
    [InlineData(3f, 99f, 4f, true)]   // on the edge, any height
    [InlineData(3.01f, 0f, 4f, false)]
    public void IsInsideCircle_ignores_height_and_counts_the_edge(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Extensions.IsInsideCircle(new Vector3(x, y, z), Vector3.Zero, 5f));

    [Fact]
    public void Random_points_lie_on_or_within_the_circle_at_the_same_height()
    {
        var center = new Vector3(2f, 3f, -4f);
        for (int i = 0; i < 200; i++)
        {
            Vector3 onLine = Extensions.GetRandomCoordinatesAroundPoint(center, 6f, pointOnRadiusLine: true);
            Assert.Equal(3f, onLine.Y);
            Assert.Equal(6f, Vector2.Distance(onLine.ToVector2(), center.ToVector2()), 3);
            Vector3 within = Extensions.GetRandomCoordinatesAroundPoint(center, 6f);
            Assert.Equal(3f, within.Y);
            Assert.True(Vector2.Distance(within.ToVector2(), center.ToVector2()) <= 6.0001f);
        }
    }

    [Fact]
    public void GetRandomItem_of_nothing_is_null_and_draws_nothing()
    {
        GameRandom.SetSeed(7);
        int expected = GameRandom.Range(0, 1000);
        // With the same seed set again, a number drawn by either empty pick would shift the
        // sequence and change the last Range.
        GameRandom.SetSeed(7);
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Null(Array.Empty<string>().GetRandomItem());
        Assert.Equal(expected, GameRandom.Range(0, 1000));

        string[] items = ["a", "b", "c"];
        var seen = new HashSet<string>();
        for (int i = 0; i < 100; i++)
        {
            seen.Add(items.GetRandomItem()!);
            seen.Add(items.ToList().GetRandomItem()!);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ClearChildren_detaches_and_destroys_every_child()
    {
        var parent = new SceneObject("Parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("Child" + i)).ToList();
        children.ForEach(c => c.Transform.SetParent(parent.Transform));
        parent.Transform.ClearChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        // Detaching shows at once, but destruction is checked only after a frame has run.
        _game.Step();
        Assert.All(children, c => Assert.False(c.IsAlive));
        new SceneObject("Empty parent").Transform.ClearChildren();
    }
}
