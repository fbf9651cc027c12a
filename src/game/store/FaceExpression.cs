using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>How the builder's face looks.</summary>
public enum Mood
{
    /// <summary>A smile: standing, running.</summary>
    Calm,

    /// <summary>Narrowed eyes, brows down, lips pressed: drilling.</summary>
    Focused,

    /// <summary>An open grin, brows up: a pickup.</summary>
    Grin,

    /// <summary>Happy closed eyes and a wide open mouth: the win.</summary>
    Cheer,

    /// <summary>Eyes squeezed shut, worried brows, clenched teeth: the loss.</summary>
    Wince,
}

/// <summary>
/// Shows a skin's face in its <see cref="Mood"/>: which eyes and mouth are out, where the brows sit,
/// and a blink now and then. The face's pieces are the head's children named by
/// <see cref="ItemModels"/>; a skin without them is left alone.
/// </summary>
public sealed class FaceExpression : Component
{
    [NotLevelData]
    public Mood Mood = Mood.Calm;

    /// <summary>Seconds between blinks, in turn; open eyes only (a closed or squeezed eye does not blink).</summary>
    private static readonly float[] BlinkGaps = [3.1f, 2.3f, 4.2f, 0.35f, 3.4f];

    private const float BlinkSeconds = 0.12f;

    private Transform? _eyeL, _eyeR, _happyL, _happyR, _shutL, _shutR, _browL, _browR;
    private Transform? _smile, _flat, _open, _grit;
    private Vector3 _browRestL, _browRestR;
    private bool _found;
    private float _clock;
    private float _nextBlink = BlinkGaps[0];
    private int _blinkIndex;
    private Mood _shown = (Mood)(-1);
    private bool _blinkShown;

    /// <summary>Sets the mood shown from the next frame on.</summary>
    public void SetMood(Mood mood) => Mood = mood;

    /// <summary>Shows <paramref name="mood"/> at once, mid-blink or not (for a picture of the face).</summary>
    public void Show(Mood mood)
    {
        Find();
        Mood = mood;
        _shown = mood;
        _blinkShown = false;
        Apply(mood, blinking: false);
    }

    protected override void OnStart() => Find();

    private void Find()
    {
        if (_found)
        {
            return;
        }
        _found = true;
        Transform? head = Transform.Find("Head");
        if (head is null)
        {
            return;
        }
        _eyeL = head.Find("EyeL");
        _eyeR = head.Find("EyeR");
        _happyL = head.Find("HappyEyeL");
        _happyR = head.Find("HappyEyeR");
        _shutL = head.Find("ShutEyeL");
        _shutR = head.Find("ShutEyeR");
        _browL = head.Find("BrowL");
        _browR = head.Find("BrowR");
        _smile = head.Find("MouthSmile");
        _flat = head.Find("MouthFlat");
        _open = head.Find("MouthOpen");
        _grit = head.Find("MouthGrit");
        _browRestL = _browL?.LocalPosition ?? Vector3.Zero;
        _browRestR = _browR?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnFrame()
    {
        Find();
        _clock += Time.DeltaTime;
        if (_clock >= _nextBlink + BlinkSeconds)
        {
            _blinkIndex = (_blinkIndex + 1) % BlinkGaps.Length;
            _nextBlink = _clock + BlinkGaps[_blinkIndex];
        }
        bool blinking = _clock >= _nextBlink;
        if (Mood == _shown && blinking == _blinkShown)
        {
            return;
        }
        _shown = Mood;
        _blinkShown = blinking;
        Apply(Mood, blinking);
    }

    private void Apply(Mood mood, bool blinking)
    {
        bool happy = mood == Mood.Cheer;
        bool shut = mood == Mood.Wince;
        float open = blinking ? 0.12f : mood switch
        {
            Mood.Focused => 0.62f,
            Mood.Grin => 0.85f,
            _ => 1f,
        };
        Eye(_eyeL, !happy && !shut, open);
        Eye(_eyeR, !happy && !shut, open);
        Show(_happyL, happy);
        Show(_happyR, happy);
        Show(_shutL, shut);
        Show(_shutR, shut);
        // Brows: (lift, tilt of the inner end in degrees, down is positive).
        (float lift, float tilt) = mood switch
        {
            Mood.Focused => (-0.03f, 20f),
            Mood.Grin => (0.03f, -6f),
            Mood.Cheer => (0.045f, -10f),
            Mood.Wince => (0.0f, -22f),
            _ => (0f, 0f),
        };
        Brow(_browL, _browRestL, lift, tilt, -1f);
        Brow(_browR, _browRestR, lift, tilt, 1f);
        Show(_smile, mood == Mood.Calm);
        Show(_flat, mood == Mood.Focused);
        Show(_open, mood is Mood.Grin or Mood.Cheer);
        if (_open is not null)
        {
            _open.LocalScale = mood == Mood.Cheer ? new Vector3(1.15f, 1.45f, 1f) : Vector3.One;
        }
        Show(_grit, mood == Mood.Wince);
    }

    private static void Eye(Transform? eye, bool shown, float open)
    {
        if (eye is null)
        {
            return;
        }
        eye.SceneObject.SetActive(shown);
        eye.LocalScale = new Vector3(1f, open, 1f);
    }

    private static void Brow(Transform? brow, Vector3 rest, float lift, float tilt, float side)
    {
        if (brow is null)
        {
            return;
        }
        brow.LocalPosition = rest + new Vector3(0f, lift, 0f);
        // The inner end is toward the middle of the face: turning about z lowers it on one side by a
        // positive angle, on the other by a negative one.
        brow.LocalEulerAngles = new Vector3(0f, 0f, side * tilt);
    }

    private static void Show(Transform? part, bool shown) => part?.SceneObject.SetActive(shown);
}
