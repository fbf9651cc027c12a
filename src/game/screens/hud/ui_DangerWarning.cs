using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Screens.Layout;
using Color = Drillway.Platform.Core.Color;

namespace Drillway.Screens.Hud;

/// <summary>
/// Tells the player, before it kills, that the builder is heading into a piece his drill cannot
/// break in time: the piece flashes red with a warning sign standing on it, and the drill bar's frame
/// echoes the pulse, faster in the last half second. It looks <see cref="LeadSeconds"/> of running ahead.
/// </summary>
public sealed class ui_DangerWarning : Component
{
    public const float LeadSeconds = 1.5f;

    /// <summary>Pulses per second, and in the last half second before contact.</summary>
    public const float Pulse = 3.5f;
    public const float UrgentPulse = 7f;

    private static readonly Vector3[] Probes =
    [
        new(0f, 0.45f, 0f), new(0f, 1.1f, 0f), new(0f, 1.7f, 0f), new(-0.3f, 1.1f, 0f), new(0.3f, 1.1f, 0f),
    ];

    /// <summary>The frame around the drill bar that pulses.</summary>
    public Image? BarFrame;

    /// <summary>The sign that stands on the piece in the picture (a child of a full-screen layer).</summary>
    public RectTransform? Marker;

    [NotLevelData]
    public CharController? Character;

    private readonly List<MeshRenderer> _flashing = [];
    private readonly List<MeshRenderer> _found = [];
    private float _clock;

    /// <summary>The deadly piece ahead now, if any.</summary>
    public WallPiece? Threat { get; private set; }

    /// <summary>Seconds until the body reaches <see cref="Threat"/>.</summary>
    public float SecondsToContact { get; private set; }

    protected override void OnFrame()
    {
        if (Character is null || !Character.IsAlive)
        {
            Character = SceneObject.FindObjectOfType<CharController>();
        }
        Threat = ui_RunOnly.IsRunning(Character) && !Character!.finished ? FindThreat(Character) : null;
        _clock += Time.DeltaTime;
        float rate = SecondsToContact < 0.5f ? UrgentPulse : Pulse;
        float pulse = Threat is null ? 0f : 0.5f + 0.5f * MathF.Sin(_clock * rate * MathF.Tau);
        Flash(Threat, pulse);
        if (BarFrame is not null)
        {
            BarFrame.SceneObject.SetActive(Threat is not null);
            BarFrame.Color = UiKit.Red.WithAlpha(0.25f + 0.4f * pulse);
        }
        PlaceMarker(Threat, pulse);
    }

    /// <summary>Stands the sign on the top of the piece as the camera shows it.</summary>
    private void PlaceMarker(WallPiece? piece, float pulse)
    {
        if (Marker is null)
        {
            return;
        }
        Vector3? top = piece is null ? null : TopOf(piece);
        Vector3 screen = top is { } t && Camera.Main is { } camera ? camera.WorldToScreenPoint(t) : new Vector3(0f, 0f, -1f);
        bool shown = screen.Z > 0f;
        Marker.SceneObject.SetActive(shown);
        if (!shown)
        {
            return;
        }
        Marker.SetWorldPosition(new Vector2(screen.X, screen.Y));
        float s = 0.9f + 0.25f * pulse;
        Marker.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The middle of the piece's top, a little above it.</summary>
    private Vector3? TopOf(WallPiece piece)
    {
        // Flash has just gathered the piece's renderers, its own first.
        if (_flashing.Count == 0)
        {
            return piece.Transform.Position;
        }
        (Vector3 min, Vector3 max) = _flashing[0].WorldBounds;
        return new Vector3((min.X + max.X) / 2f, max.Y + 0.35f, min.Z);
    }

    private WallPiece? FindThreat(CharController c)
    {
        DrillController? drill = c.MyDrill;
        if (drill is null)
        {
            return null;
        }
        Vector3 feet = c.Transform.Position;
        float reach = MathF.Max(c.CurrentSpeed, 1f) * LeadSeconds;
        WallPiece? nearest = null;
        float nearestAhead = float.MaxValue;
        foreach (Vector3 probe in Probes)
        {
            if (!Physics.Raycast(feet + probe, Vector3.UnitZ, out RaycastHit hit, reach))
            {
                continue;
            }
            WallPiece? piece = hit.Collider.SceneObject.GetComponent<WallPiece>();
            if (piece is null || piece.broken || hit.Distance >= nearestAhead)
            {
                continue;
            }
            if (!ui_Crosshair.BreaksInTime(piece.Hardness, drill.Health, drill.Dmg, drill.RecvDmgMultiplier, hit.Distance, c.CurrentSpeed))
            {
                nearest = piece;
                nearestAhead = hit.Distance;
            }
        }
        SecondsToContact = nearest is null ? float.MaxValue : nearestAhead / MathF.Max(c.CurrentSpeed, 0.1f);
        return nearest;
    }

    private void Flash(WallPiece? piece, float pulse)
    {
        _found.Clear();
        piece?.SceneObject.GetComponentsInChildren(_found);
        foreach (MeshRenderer r in _flashing)
        {
            if (r.IsAlive && !_found.Contains(r))
            {
                r.Glow = Color.Black;
            }
        }
        _flashing.Clear();
        foreach (MeshRenderer r in _found)
        {
            r.Glow = new Color(0.9f * pulse, 0.08f * pulse, 0.05f * pulse);
            _flashing.Add(r);
        }
    }

    protected override void OnDisable()
    {
        Flash(null, 0f);
        Marker?.SceneObject.SetActive(false);
    }
}
