using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Run;

/// <summary>
/// A slight shake of the main camera from a trauma value in 0..1: the shake is trauma squared, on
/// smooth noise (never random jumps), and trauma drains linearly. It offsets only the camera under the
/// rig, after the follow has moved the rig, so the follow's springs never feel it. A floor can hold
/// trauma up while something lasts (grinding).
/// </summary>
public sealed class CameraShake : Component
{
    public const float MaxShift = 0.12f;
    public const float MaxRollDegrees = 2.5f;
    public const float MaxTurnDegrees = 1.2f;
    public const float DrainPerSecond = 0.9f;

    /// <summary>Noise samples per second.</summary>
    public const float Frequency = 18f;

    private Transform? _camera;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _time;

    public float Trauma { get; private set; }

    /// <summary>Trauma will not drain below this while it is held (set every frame by whoever holds it).</summary>
    public float Floor { get; set; }

    public void Add(float trauma) => Trauma = Math.Clamp(Trauma + trauma, 0f, 1f);

    protected override void OnAfterFrame()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        if (_camera != camera.Transform)
        {
            _camera = camera.Transform;
            _restPosition = _camera.LocalPosition;
            _restRotation = _camera.LocalRotation;
        }
        float dt = Time.DeltaTime;
        _time += dt;
        Trauma = MathF.Max(Floor, Trauma - DrainPerSecond * dt);
        Floor = 0f;
        float shake = Trauma * Trauma;
        if (shake <= 1e-5f)
        {
            _camera.LocalPosition = _restPosition;
            _camera.LocalRotation = _restRotation;
            return;
        }
        float t = _time * Frequency;
        var shift = new Vector3(Noise(t, 1.3f), Noise(t, 4.7f), 0f) * MaxShift * shake;
        float roll = Noise(t, 9.1f) * MaxRollDegrees * shake;
        float yaw = Noise(t, 13.9f) * MaxTurnDegrees * shake;
        float pitch = Noise(t, 17.3f) * MaxTurnDegrees * shake;
        _camera.LocalPosition = _restPosition + shift;
        _camera.LocalRotation = _restRotation * MathUtil.FromEuler(new Vector3(pitch, yaw, roll));
    }

    /// <summary>Smooth noise in -1..1: two sines of unrelated frequencies, each channel with its own seed.</summary>
    private static float Noise(float t, float seed) => MathF.Sin(t * 0.91f + seed) * 0.6f + MathF.Sin(t * 2.13f + seed * 2.7f) * 0.4f;

    protected override void OnDisable()
    {
        if (_camera is not null && _camera.IsAlive)
        {
            _camera.LocalPosition = _restPosition;
            _camera.LocalRotation = _restRotation;
        }
    }
}
