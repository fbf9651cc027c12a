using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Level;

/// <summary>
/// A multiplier gate: raises the level's multiplier when the character runs through it, and shows
/// the multiplier the player holds right after it, built from 3D glyphs.
/// </summary>
public sealed class MultiplierPickup : Component
{
    /// <summary>Glyph indices in <see cref="Numbers"/> after the ten digits.</summary>
    public const int PointGlyph = 10;
    public const int SignGlyph = 11;

    /// <summary>Glyphs stand on a grid of half steps: digits and the sign one step apart, the point half a step from each neighbour.</summary>
    private const float HalfStep = 0.22f;

    /// <summary>The burst played where the gate is passed.</summary>
    public ParticleEffect? BlingFX;

    public List<SceneObject?> Numbers = [];

    public float MultiplierReward;

    public bool AssambleNumbers;

    public Transform? NumsPar;

    protected override void OnStart()
    {
        if (!AssambleNumbers)
        {
            return;
        }
        float total = 1f;
        float z = Transform.Position.Z;
        foreach (MultiplierPickup gate in SceneObject.FindObjectsOfType<MultiplierPickup>())
        {
            if (gate.Transform.Position.Z < z)
            {
                total += gate.MultiplierReward;
            }
        }
        AssambleMyNumber(total + MultiplierReward);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            return;
        }
        BlingFX?.Play();
        InLevelPlayerStats.CurrentMultiplier += MultiplierReward;
        RunFeedback.Pick(PickupKind.Gate, Transform.Position, InLevelPlayerStats.CurrentMultiplier);
        SoundsManager.PlayOnMainCamera("multiplier");
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// Places glyph copies under <see cref="NumsPar"/> for <paramref name="num"/>: the sign, the
    /// whole digits and, when the tenths are not 0, the point and the tenths digit (hundredths are
    /// dropped). The row is centred on x = 0 with the sign at the largest x.
    /// </summary>
    public void AssambleMyNumber(float num)
    {
        if (!LevelDataWarnings.Require(NumsPar, this, nameof(NumsPar)))
        {
            return;
        }
        Span<int> glyphs = stackalloc int[MaxGlyphs];
        Span<float> xs = stackalloc float[MaxGlyphs];
        int count = Layout(num, glyphs, xs);
        for (int i = 0; i < count; i++)
        {
            PlaceGlyph(glyphs[i], xs[i]);
        }
    }

    /// <summary>Most glyphs one gate shows.</summary>
    internal const int MaxGlyphs = 16;

    /// <summary>The glyphs for <paramref name="num"/> in creation order with their local x; returns how many.</summary>
    internal static int Layout(float num, Span<int> glyphs, Span<float> xs)
    {
        int count = GlyphsOf(num, glyphs);
        int halfSteps = 0;
        for (int i = 1; i < count; i++)
        {
            halfSteps += GapBefore(glyphs, i);
        }
        // Whole half steps times the step keep the outer places of a five-glyph row at 3 × 0.22 in single precision.
        int k = halfSteps / 2;
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                k -= GapBefore(glyphs, i);
            }
            xs[i] = k * HalfStep;
        }
        return count;
    }

    /// <summary>The glyph indices for <paramref name="num"/>, sign first; returns how many were written.</summary>
    internal static int GlyphsOf(float num, Span<int> glyphs)
    {
        if (!float.IsFinite(num) || num < 0f)
        {
            // Nothing sensible to show; the sign alone still marks the gate.
            num = 0f;
        }
        float tens = MathF.Floor(num / 10f);
        int ones = (int)MathF.Floor(num % 10f);
        int tenths = (int)MathF.Floor(num * 10f % 10f);
        int count = 0;
        glyphs[count++] = SignGlyph;
        if (tens != 0f)
        {
            // A gate of 100 or more shows all its whole digits; beyond the span's room it keeps the leading ones.
            long whole = (long)Math.Min(tens, 1e12f);
            Span<int> digits = stackalloc int[13];
            int n = 0;
            while (whole > 0 && n < digits.Length)
            {
                digits[n++] = (int)(whole % 10);
                whole /= 10;
            }
            for (int i = n - 1; i >= 0 && count < glyphs.Length - 3; i--)
            {
                glyphs[count++] = digits[i];
            }
        }
        glyphs[count++] = ones;
        if (tenths != 0)
        {
            glyphs[count++] = PointGlyph;
            glyphs[count++] = tenths;
        }
        return count;
    }

    /// <summary>Half steps between glyph i − 1 and glyph i: one beside the point, two otherwise.</summary>
    private static int GapBefore(ReadOnlySpan<int> glyphs, int i) =>
        glyphs[i] == PointGlyph || glyphs[i - 1] == PointGlyph ? 1 : 2;

    private void PlaceGlyph(int glyph, float x)
    {
        SceneObject? template = glyph < Numbers.Count ? Numbers[glyph] : null;
        if (template is null)
        {
            LevelDataWarnings.Report(this, $"Numbers[{glyph}]", "has no glyph template");
            return;
        }
        SceneObject copy = SceneObject.Instantiate(template);
        copy.Transform.SetParent(NumsPar, keepWorldPose: false);
        copy.Transform.LocalPosition = new Vector3(x, 1f, 0f);
    }
}
