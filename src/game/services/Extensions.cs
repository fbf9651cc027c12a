using System.Globalization;
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Services;

/// <summary>Small helper operations shared by the game's components.</summary>
public static class Extensions
{
    /// <summary>The projection on the horizontal plane: (x, z).</summary>
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Z);

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="angle"/> degrees, worked out in double precision.</summary>
    public static Vector2 VectorDeviation(this Vector2 v, float angle)
    {
        double a = angle * 3.141592653589793 / 180.0;
        double cos = Math.Cos(a);
        double sin = Math.Sin(a);
        return new Vector2((float)((cos * v.X) - (sin * v.Y)), (float)((cos * v.Y) + (sin * v.X)));
    }

    /// <summary><paramref name="v"/> turned by the angle whose cosine and sine are given.</summary>
    public static Vector2 VectorDeviation(this Vector2 v, float cos, float sin) =>
        new((v.X * cos) - (v.Y * sin), (v.Y * cos) + (v.X * sin));

    /// <summary>Maps <paramref name="value"/> from [iMin, iMax] to [oMin, oMax], never leaving the output range.</summary>
    public static float Remap(float iMin, float iMax, float oMin, float oMax, float value)
    {
        float t = iMin == iMax ? 0f : Math.Clamp((value - iMin) / (iMax - iMin), 0f, 1f);
        return oMin + ((oMax - oMin) * t);
    }

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="radius"/> of <paramref name="center"/> on the horizontal plane; the edge counts as inside.</summary>
    public static bool IsInsideCircle(Vector3 point, Vector3 center, float radius)
    {
        float dx = point.X - center.X;
        float dz = point.Z - center.Z;
        return (dx * dx) + (dz * dz) <= radius * radius;
    }

    /// <summary>A random point at the same height, at a whole-degree angle around the point, on or within the circle.</summary>
    public static Vector3 GetRandomCoordinatesAroundPoint(Vector3 originalPoint, float radius, bool pointOnRadiusLine = false)
    {
        int angle = GameRandom.Range(0, 360);
        float distance = pointOnRadiusLine ? radius : GameRandom.Range(0f, radius);
        float a = angle * 0.017453292f;
        return new Vector3(originalPoint.X + (distance * MathF.Cos(a)), originalPoint.Y, originalPoint.Z + (distance * MathF.Sin(a)));
    }

    /// <summary>Detaches and destroys every child, from the last to the first.</summary>
    public static void ClearChildren(this Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            Transform child = transform.GetChild(i);
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>The value truncated toward zero, as decimal text.</summary>
    public static string ToIntString(this float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The value's usual text with a dot as the decimal separator, whatever the locale.</summary>
    public static string ToDotString(this float value) => value.ToString(CultureInfo.CurrentCulture).Replace(",", ".", StringComparison.Ordinal);

    /// <summary>The size of the value truncated toward zero, never below 1.</summary>
    public static string ToUIntString(this float value)
    {
        // Worked out wide, so the largest floats and int.MinValue have an absolute value too.
        double n = Math.Abs(Math.Truncate((double)value));
        if (double.IsNaN(n) || n < 2)
        {
            return "1";
        }
        return double.IsInfinity(n) ? "\u221E" : new System.Numerics.BigInteger(n).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the int range instead of wrapping round.</summary>
    public static int SaturatingAdd(this int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> × <paramref name="b"/>, held at the int range instead of wrapping round.</summary>
    public static int SaturatingMultiply(this int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>A random element, or the default when the list is empty (then nothing is drawn).</summary>
    public static T? GetRandomItem<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>A random element, or the default when the array is empty (then nothing is drawn).</summary>
    public static T? GetRandomItem<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array.Length == 0 ? default : array[GameRandom.Range(0, array.Length)];
    }
}
