using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;
using Drillway.Services;

namespace Drillway.Screens.Hud;

/// <summary>
/// Says why a touch did nothing (not enough money, no key): a short note pops up and the control
/// touched shakes sideways, a damped shake of three swings in 0.3 seconds, with the "lock" sound.
/// </summary>
public sealed class ui_RefusedNote : Component
{
    public const float ShakeSeconds = 0.3f;
    public const float ShakeUnits = 14f;
    public const float NoteSeconds = 1.6f;

    /// <summary>The note; shown while it speaks.</summary>
    public Text? Note;

    /// <summary>The pill behind the note; the two come and go together.</summary>
    private Image? _box;

    private RectTransform? _shaking;
    private Vector2 _rest;
    private float _shakeAge = ShakeSeconds;
    private float _noteAge = NoteSeconds;

    /// <summary>What the note says now, or null when it is quiet.</summary>
    public string? Saying => Note is not null && _noteAge < NoteSeconds ? Note.Value : null;

    public void Say(string text, RectTransform? shake, bool sound = true)
    {
        if (Note is not null)
        {
            Note.Value = text;
            Box.SetActive(true);
        }
        _noteAge = 0f;
        StopShake();
        if (shake is not null)
        {
            _shaking = shake;
            _rest = shake.AnchoredPosition;
            _shakeAge = 0f;
        }
        if (sound)
        {
            SoundsManager.PlayOnMainCamera("lock");
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_shaking is not null)
        {
            _shakeAge += dt;
            if (_shakeAge >= ShakeSeconds || !_shaking.IsAlive)
            {
                StopShake();
            }
            else
            {
                float t = _shakeAge / ShakeSeconds;
                _shaking.AnchoredPosition = _rest + new Vector2(MathF.Sin(t * 3f * MathF.Tau) * ShakeUnits * (1f - t), 0f);
            }
        }
        if (Note is null || _noteAge >= NoteSeconds)
        {
            return;
        }
        _noteAge += dt;
        float k = _noteAge < 0.12f ? Ease.OutBack(_noteAge / 0.12f) : 1f;
        Box.Transform.LocalScale = new Vector3(k, k, 1f);
        float alpha = _noteAge > NoteSeconds - 0.3f ? (NoteSeconds - _noteAge) / 0.3f : 1f;
        Note.Color = Note.Color.WithAlpha(alpha);
        if (_box is not null)
        {
            _box.Color = _box.Color.WithAlpha(0.92f * alpha);
        }
        if (_noteAge >= NoteSeconds)
        {
            Box.SetActive(false);
        }
    }

    private void StopShake()
    {
        if (_shaking is { IsAlive: true })
        {
            _shaking.AnchoredPosition = _rest;
        }
        _shaking = null;
    }

    protected override void OnDisable()
    {
        StopShake();
        _noteAge = NoteSeconds;
        if (Note is not null)
        {
            Box.SetActive(false);
        }
    }

    private SceneObject Box => _box?.SceneObject ?? Note!.SceneObject;

    /// <summary>A note label under <paramref name="parent"/>, hidden until it speaks.</summary>
    public static ui_RefusedNote Build(SceneObject parent, Place place)
    {
        ui_RefusedNote note = parent.AddComponent<ui_RefusedNote>();
        Image pill = UiKit.Panel(parent, "RefusedNote", place, new Platform.Core.Color(0.55f, 0.08f, 0.08f, 0.92f), 40f, raycast: false);
        note.Note = UiKit.Label(pill.SceneObject, "Text", Place.Fill(20f, 0f, 20f, 0f), "", 52f, Platform.Core.Color.White);
        note._box = pill;
        pill.SceneObject.SetActive(false);
        return note;
    }
}
