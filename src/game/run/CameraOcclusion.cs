using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Run;

/// <summary>
/// Keeps the builder in view of the main camera: whatever stands between the camera and his body
/// (the rest of a wall just drilled through, gate posts, the finish banner, bonus blocks, scenery,
/// loose pieces) fades to see-through while it is in the way, and whatever the camera is inside or
/// about to pass is not drawn, so nothing ever fills the screen. Out fast, back slow: a piece fades
/// out in a tenth of a second and comes back only after a quarter of a second clear; a faded piece
/// behind the builder never comes back before the camera has passed it.
/// </summary>
public sealed class CameraOcclusion : Component
{
    /// <summary>How solid a piece in the way is drawn.</summary>
    public const float InTheWayOpacity = 0.2f;

    /// <summary>How solid a faded piece the builder has passed is drawn once it is out of every line of sight: stacked, they would haze the picture.</summary>
    public const float PassedOpacity = 0.05f;

    /// <summary>Seconds from solid to see-through.</summary>
    public const float FadeOutSeconds = 0.1f;

    /// <summary>Seconds from see-through back to solid, once clear.</summary>
    public const float FadeInSeconds = 0.35f;

    /// <summary>Seconds a faded piece must stay clear before it fades back in.</summary>
    public const float ClearDelay = 0.25f;

    /// <summary>Distance around the line of sight at which a piece starts to fade (the body's radius and some lead).</summary>
    public const float StartMargin = 0.7f;

    /// <summary>Distance around the line of sight a faded piece must leave before it counts as clear.</summary>
    public const float StopMargin = 1.4f;

    /// <summary>Nearer to the camera than this a piece is not drawn at all; solid again from <see cref="NearSolid"/>.</summary>
    public const float NearGone = 0.5f;

    public const float NearSolid = 2.4f;

    /// <summary>
    /// What the builder has already passed thins out from further away (solid again only beyond this),
    /// so the rest of a wall drilled through never closes in round the camera as it goes through.
    /// </summary>
    public const float PassedSolid = 4.5f;

    /// <summary>What the builder has passed is gone by this distance from the camera, the bottom of the picture.</summary>
    public const float PassedGone = 2f;

    /// <summary>The body's radius around its points.</summary>
    public const float BodyRadius = 0.35f;

    /// <summary>Points of the body, above the builder's feet, that the camera must see.</summary>
    private static readonly Vector3[] BodyPoints =
    [
        new(0f, 0.25f, 0f), new(0f, 0.95f, 0f), new(0f, 1.35f, 0f), new(0f, 1.75f, 0f), new(-0.32f, 1.4f, 0f), new(0.32f, 1.4f, 0f),
    ];

    /// <summary>The builder; found by itself when not set.</summary>
    public CharController? Character;

    private readonly Dictionary<MeshRenderer, Fade> _fading = [];
    private readonly List<MeshRenderer> _done = [];
    private readonly Vector3[] _eyes = new Vector3[BodyPoints.Length];

    /// <summary>Renderers being faded or hidden right now.</summary>
    public int FadingCount => _fading.Count;

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
            if (Character is null)
            {
                return;
            }
        }
        if (Camera.Main is not { } camera)
        {
            return;
        }
        Step(camera, Time.DeltaTime);
    }

    /// <summary>One frame of deciding and fading, <paramref name="dt"/> seconds after the last.</summary>
    public void Step(Camera camera, float dt)
    {
        Transform builder = Character!.Transform;
        Vector3 eye = camera.Transform.Position;
        // The body, not the root: after a death the ragdoll is what the camera looks for.
        Vector3 feet = (Character.Body ?? Character.SceneObject).Transform.Position;
        for (int i = 0; i < BodyPoints.Length; i++)
        {
            _eyes[i] = feet + BodyPoints[i];
        }
        IReadOnlyList<MeshRenderer> all = MeshRenderer.SwitchedOn;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.Mesh is null)
            {
                continue;
            }
            (Vector3 min, Vector3 max) = r.WorldBounds;
            bool tracked = _fading.TryGetValue(r, out Fade fade);
            // The ground, the track and what lies flat on it never hide a standing body.
            if (max.Y < feet.Y + 0.12f || (!tracked && !Near(min, max, eye, feet)))
            {
                continue;
            }
            if (!tracked)
            {
                if (!InTheWay(min, max, eye, StartMargin) && Distance(min, max, eye) >= SolidFrom(max, feet))
                {
                    continue;
                }
                if (r.Transform.IsChildOf(builder))
                {
                    continue;
                }
                fade = new Fade(1f, 0f);
            }
            _fading[r] = Advance(fade, min, max, eye, feet, dt);
        }
        Apply();
    }

    /// <summary>How far from the camera a box is drawn solid: further for what the builder has passed.</summary>
    private static float SolidFrom(Vector3 max, Vector3 feet) => max.Z < feet.Z ? PassedSolid : NearSolid;

    /// <summary>Only what lies between a little behind the camera and a little past the builder can hide him.</summary>
    private static bool Near(Vector3 min, Vector3 max, Vector3 eye, Vector3 feet)
    {
        float back = MathF.Min(eye.Z, feet.Z) - PassedSolid;
        float front = MathF.Max(eye.Z, feet.Z) + StopMargin;
        return max.Z >= back && min.Z <= front;
    }

    private Fade Advance(Fade fade, Vector3 min, Vector3 max, Vector3 eye, Vector3 feet, float dt)
    {
        bool blocking = InTheWay(min, max, eye, fade.Level < 1f ? StopMargin : StartMargin);
        // A faded piece the builder has passed can only block again once the camera passes it, and then it is culled.
        bool passed = fade.Level < 1f && max.Z < feet.Z && min.Z > eye.Z - NearSolid;
        float clear = blocking || passed ? 0f : fade.Clear + dt;
        float level = fade.Level;
        if (TouchesBody(min, max))
        {
            // The body is in it (running into it, or through a gap too tight): no time for a fade.
            level = InTheWayOpacity;
        }
        else if (blocking || passed)
        {
            float floor = passed && !InTheWay(min, max, eye, StartMargin) ? PassedOpacity : InTheWayOpacity;
            float step = dt * (1f - InTheWayOpacity) / FadeOutSeconds;
            level = level > floor ? MathF.Max(floor, level - step) : MathF.Min(floor, level + step);
        }
        else if (clear >= ClearDelay)
        {
            level = MathF.Min(1f, level + dt * (1f - InTheWayOpacity) / FadeInSeconds);
        }
        // Close to the camera it thins out with the distance; the camera inside it sees nothing of it.
        // Behind the builder the thinning comes on top of the fade and ends well before the camera,
        // so faded blocks sliding under it leave nothing rather than a haze over the bottom of the picture.
        bool behind = max.Z < feet.Z;
        float gone = behind ? PassedGone : NearGone;
        float near = Math.Clamp((Distance(min, max, eye) - gone) / (SolidFrom(max, feet) - gone), 0f, 1f);
        return new Fade(level, clear, behind ? level * near : MathF.Min(level, near));
    }

    private void Apply()
    {
        _done.Clear();
        foreach (KeyValuePair<MeshRenderer, Fade> pair in _fading)
        {
            MeshRenderer r = pair.Key;
            Fade fade = pair.Value;
            if (!r.IsAlive || !r.IsActiveAndEnabled || (fade.Level >= 1f && fade.Shown >= 1f))
            {
                r.Opacity = 1f;
                _done.Add(r);
                continue;
            }
            r.Opacity = fade.Shown;
        }
        foreach (MeshRenderer r in _done)
        {
            _fading.Remove(r);
        }
    }

    /// <summary>Whether the box, grown by <paramref name="margin"/>, meets a line of sight from the camera to the body.</summary>
    private bool InTheWay(Vector3 min, Vector3 max, Vector3 eye, float margin)
    {
        var grow = new Vector3(margin);
        Vector3 lo = min - grow;
        Vector3 hi = max + grow;
        foreach (Vector3 target in _eyes)
        {
            if (SegmentMeetsBox(eye, target, lo, hi))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a point of the body lies inside the box or within the body's radius of it.</summary>
    private bool TouchesBody(Vector3 min, Vector3 max)
    {
        foreach (Vector3 p in _eyes)
        {
            if (Distance(min, max, p) < BodyRadius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Distance from a point to a box (0 inside it).</summary>
    public static float Distance(Vector3 min, Vector3 max, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    /// <summary>Slab test of the segment from <paramref name="a"/> to <paramref name="b"/> against a box.</summary>
    public static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max) =>
        MathUtil.LineThroughBox(a, b, min, max, out float enter, out float exit) && enter <= 1f && exit >= 0f;

    protected override void OnDisable()
    {
        foreach (MeshRenderer r in _fading.Keys)
        {
            if (r.IsAlive)
            {
                r.Opacity = 1f;
            }
        }
        _fading.Clear();
    }

    /// <summary>A renderer's fade: its level from in-the-way to solid, seconds clear, and what is drawn after the near-camera thinning.</summary>
    private readonly record struct Fade(float Level, float Clear, float Shown = 1f);
}
