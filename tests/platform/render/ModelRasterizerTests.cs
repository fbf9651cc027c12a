/*
 * Renders small scene trees to RGBA bytes with ModelRasterizer and judges the picture by its alpha
 * channel. A test builds a model from SceneObjects, puts MeshRenderers on child objects, renders
 * it from Front and reduces the result to the rectangle of opaque pixels with OpaqueBounds. Size,
 * position and proportions of that rectangle show how the model was framed and which parts were
 * drawn.
 */
using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class ModelRasterizerTests : IDisposable
{
    private const int Size = 64;
    /// <summary>
    /// Fill is not set here; the tests read it back from this view, so they follow its value
    /// instead of repeating it.
    /// </summary>
    private static readonly ModelView Front = new(0f, 0f, Vector3.UnitZ);

    private readonly EngineFixture _engine = new();

    [Fact]
    public void A_model_without_meshes_is_a_clear_picture()
    {
        byte[] rgba = ModelRasterizer.Render(new SceneObject("Empty"), Size, Front);
        Assert.Equal(Size * Size * 4, rgba.Length);
        // Alpha is the fourth byte of each pixel, hence i * 4 + 3.
        Assert.All(Enumerable.Range(0, Size * Size), i => Assert.Equal(0, rgba[i * 4 + 3]));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 3f)]
    public void A_box_seen_from_the_front_is_centred_and_its_larger_side_covers_the_fill(float width, float height)
    {
        Meshes.Install();
        var model = new SceneObject("Box");
        var box = new SceneObject("Mesh");
        box.Transform.SetParent(model.Transform);
        box.Transform.LocalScale = new Vector3(width, height, 1f);
        box.AddComponent<MeshRenderer>().Mesh = Assets.Get<Mesh>("Box");

        byte[] rgba = ModelRasterizer.Render(model, Size, Front);

        (int left, int right, int top, int bottom) = OpaqueBounds(rgba);
        // Both edges are inclusive, so a span from 5 to 58 is 54 pixels wide.
        float larger = MathF.Max(right - left + 1, bottom - top + 1);
        Assert.InRange(larger, Size * Front.Fill - 2f, Size * Front.Fill + 2f);
        // A centred span has edges that add up to Size - 1: 5 and 58 give 63. An error of 2 in the
        // sum is one pixel of shift.
        Assert.InRange(left + right - (Size - 1), -2, 2);
        Assert.InRange(top + bottom - (Size - 1), -2, 2);
        float aspect = (right - left + 1f) / (bottom - top + 1f);
        // The scale must not be stretched to a square: a 1 by 3 box has to come out between about
        // 0.31 and 0.36.
        Assert.InRange(aspect, width / height * 0.93f, width / height * 1.07f);
    }

    [Fact]
    public void A_part_under_a_hidden_parent_is_not_drawn()
    {
        Meshes.Install();
        var model = new SceneObject("Face");
        var shut = new SceneObject("ShutEye");
        shut.Transform.SetParent(model.Transform);
        var open = new SceneObject("OpenEye");
        open.Transform.SetParent(model.Transform);
        // Four units to the side, the hidden box would show up if it were drawn or counted in the
        // framing: the two boxes together span 5 by 1.
        open.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        var pupil = new SceneObject("Pupil");
        pupil.Transform.SetParent(open.Transform);
        pupil.AddComponent<MeshRenderer>().Mesh = Assets.Get<Mesh>("Box");
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(shut.Transform);
        lid.AddComponent<MeshRenderer>().Mesh = Assets.Get<Mesh>("Box");
        // The parent is switched off and the pupil's own flag is left alone, so the renderer has
        // to take the ancestors into account.
        open.SetActive(false);

        // Only the shut eye: one box, so it fills the picture alone, square.
        (int left, int right, int top, int bottom) = OpaqueBounds(ModelRasterizer.Render(model, Size, Front));
        Assert.InRange((right - left + 1f) / (bottom - top + 1f), 0.93f, 1.07f);
    }

    /// <summary>
    /// Scans the rows for pixels with alpha above 127 and returns inclusive edges. The start values
    /// lie outside the picture, so the first opaque pixel sets all four; with none, left and top
    /// stay at Size and right and bottom at -1.
    /// </summary>
    private static (int Left, int Right, int Top, int Bottom) OpaqueBounds(byte[] rgba)
    {
        int left = Size, right = -1, top = Size, bottom = -1;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (rgba[(y * Size + x) * 4 + 3] > 127)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        return (left, right, top, bottom);
    }

    public void Dispose() => _engine.Dispose();
}
