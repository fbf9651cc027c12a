using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;
using Drillway.Store;

namespace Drillway.Screens;

/// <summary>
/// On the defeat card (on the disc it is put on), the worn skin's head as it winces: the chase camera sees the fall from
/// behind, so the face is shown here, drawn once per skin by <see cref="ModelRasterizer"/>.
/// </summary>
public sealed class ui_LossPortrait : Component
{
    public const int Size = 160;

    public Image? Picture;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.7f, 0.6f));

    private readonly Dictionary<string, Sprite> _drawn = new(StringComparer.Ordinal);
    private int _frames;

    protected override void OnEnable()
    {
        _frames = 0;
        Show(false);
    }

    /// <summary>The face and the disc it sits on, together: no empty disc when there is no face to show.</summary>
    private void Show(bool shown)
    {
        if (Picture is not null)
        {
            Picture.Enabled = shown;
        }
        if (GetComponent<Image>() is { } disc)
        {
            disc.Enabled = shown;
        }
    }

    protected override void OnAfterFrame()
    {
        // The face takes its wince on the frames after the fall.
        if (Picture is null || Picture.Enabled || ++_frames < 2)
        {
            return;
        }
        if (WornHead() is not { } head)
        {
            return;
        }
        SceneObject skin = head.Parent!.SceneObject;
        skin.GetComponent<FaceExpression>()?.Show(Mood.Wince);
        // The skin and what it wears on its head: a new hat is a new picture.
        string key = skin.Name + WornOn(head);
        if (!_drawn.TryGetValue(key, out Sprite? sprite))
        {
            byte[] rgba = ModelRasterizer.Render(head.SceneObject, Size, new ModelView(18f, 6f, Light, 0.9f));
            sprite = new Sprite(skin.Name + " wince", new Texture(skin.Name + " wince", Size, Size, rgba));
            _drawn[key] = sprite;
        }
        Picture.Sprite = sprite;
        Show(true);
    }

    private static string WornOn(Transform head)
    {
        var names = new System.Text.StringBuilder();
        for (int i = 0; i < head.ChildCount; i++)
        {
            Transform part = head.GetChild(i);
            if (part.SceneObject.ActiveSelf && part.ChildCount > 0)
            {
                names.Append('|').Append(part.SceneObject.Name);
                for (int j = 0; j < part.ChildCount; j++)
                {
                    if (part.GetChild(j).SceneObject.ActiveSelf)
                    {
                        names.Append(',').Append(part.GetChild(j).SceneObject.Name);
                    }
                }
            }
        }
        return names.ToString();
    }

    private static Transform? WornHead() =>
        SceneObject.FindObjectOfType<CharController>()?.GetComponentInChildren<SkinChanger>()?.WornSkin?.Find("Head");
}
