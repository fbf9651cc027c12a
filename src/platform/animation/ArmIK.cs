using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.Animation;

/// <summary>
/// Bends a two-bone arm (<see cref="Upper"/>, then <see cref="Lower"/> below it, then <see cref="End"/>
/// below that) so the end reaches toward <see cref="Target"/>, on top of the pose the animators gave
/// the arm this frame. The elbow bends toward <see cref="Pole"/> when set, else the way it already bends.
/// Disabling it gives the arm back the pose it had before the last solve.
/// </summary>
public sealed class ArmIK : Component
{
    public Transform? Target;

    public Transform? Upper;

    public Transform? Lower;

    public Transform? End;

    /// <summary>Optional: a point the elbow bends toward.</summary>
    public Transform? Pole;

    /// <summary>0 leaves the animation, 1 reaches fully.</summary>
    public float Weight = 1f;

    private Quaternion _baseUpper;
    private Quaternion _baseLower;
    private Quaternion _wroteUpper;
    private Quaternion _wroteLower;
    private bool _wrote;
    private bool _warned;
    private AnimationModule? _module;

    protected internal override void OnEnable()
    {
        _module = AnimationModule.Of(this, "does not solve");
        _module?.Add(this);
    }

    protected internal override void OnDisable()
    {
        _module?.Remove(this);
        if (StillOurs())
        {
            Upper!.LocalRotation = _baseUpper;
            Lower!.LocalRotation = _baseLower;
        }
        _wrote = false;
    }

    internal void Solve()
    {
        if (!IsUsable())
        {
            return;
        }
        Transform upper = Upper!, lower = Lower!, end = End!;
        // Nobody moved the arm since our last solve (no animator on it): solve from the pose before it,
        // so a partial weight does not creep toward the target frame after frame.
        if (StillOurs())
        {
            upper.LocalRotation = _baseUpper;
            lower.LocalRotation = _baseLower;
        }
        _baseUpper = upper.LocalRotation;
        _baseLower = lower.LocalRotation;
        _wrote = false;
        float weight = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        if (weight <= 0f || !Reach(upper, lower, end, Target!.Position))
        {
            return;
        }
        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(_baseUpper, upper.LocalRotation, weight);
            lower.LocalRotation = Quaternion.Slerp(_baseLower, lower.LocalRotation, weight);
        }
        _wroteUpper = upper.LocalRotation;
        _wroteLower = lower.LocalRotation;
        _wrote = true;
    }

    /// <summary>Turns the two bones so the end lands on the target, or as near as the arm's length allows.</summary>
    private bool Reach(Transform upper, Transform lower, Transform end, Vector3 target)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float upperLength = Vector3.Distance(a, b);
        float lowerLength = Vector3.Distance(b, c);
        Vector3 toTarget = target - a;
        float distance = toTarget.Length();
        if (upperLength < 1e-5f || lowerLength < 1e-5f || distance < 1e-5f)
        {
            return false;
        }
        Vector3 u = toTarget / distance;
        // Never quite straight or folded, so the bend direction stays defined next frame.
        float reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);
        Vector3 hint = Pole is { IsAlive: true } pole ? pole.Position - a : b - a;
        Vector3 v = hint - Vector3.Dot(hint, u) * u;
        if (v.LengthSquared() < 1e-10f)
        {
            v = Vector3.Cross(u, MathF.Abs(u.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        v = Vector3.Normalize(v);
        float cosA = Math.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 elbow = a + upperLength * (cosA * u + sinA * v);
        upper.Rotation = FromTo(b - a, elbow - a) * upper.Rotation;
        Vector3 newElbow = lower.Position;
        lower.Rotation = FromTo(end.Position - newElbow, a + reach * u - newElbow) * lower.Rotation;
        return true;
    }

    private bool IsUsable()
    {
        if (Target is not { IsAlive: true } || Upper is not { IsAlive: true } || Lower is not { IsAlive: true } || End is not { IsAlive: true })
        {
            return false;
        }
        if (Lower.IsChildOf(Upper) && End.IsChildOf(Lower) && Lower != Upper && End != Lower)
        {
            return true;
        }
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"'{this}': the arm must be Upper, then Lower below it, then End below that.");
        }
        return false;
    }

    private bool StillOurs() =>
        _wrote && Upper is { IsAlive: true } && Lower is { IsAlive: true } && Upper.LocalRotation == _wroteUpper && Lower.LocalRotation == _wroteLower;

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }
        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
