using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Screens.Hud;

/// <summary>
/// In the key chest window: each key spent leaves the key counter as a key that flies into the chest
/// it opens and fades there, and the counter bumps as its number goes down.
/// </summary>
public sealed class ui_KeySpent : Component
{
    public const float FlightSeconds = 0.4f;

    /// <summary>The counter's key picture: where a spent key starts, and what it looks like.</summary>
    public Image? From;

    /// <summary>Bumped as the key leaves.</summary>
    public ui_Bump? Counter;

    private readonly List<(RectTransform Key, Image Picture, Vector2 Start, Vector2 End, float Age)> _flying = [];
    private bool _listening;

    /// <summary>Keys still on their way to a chest.</summary>
    public int Flying => _flying.Count;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            ui_RewardBlock.Opened += OnOpened;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        StopListening();
        foreach ((RectTransform key, _, _, _, _) in _flying)
        {
            SceneObject.Destroy(key.SceneObject);
        }
        _flying.Clear();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (_listening)
        {
            ui_RewardBlock.Opened -= OnOpened;
            _listening = false;
        }
    }

    private void OnOpened(ui_RewardBlock block)
    {
        if (From is null || !block.IsAlive || block.GetComponent<RectTransform>() is not { } target || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Counter?.Punch();
        Image key = UiKit.Picture(SceneObject, "SpentKey", Place.At(0f, 0f, 0f, 0f, 150f, 150f), null, Color.White);
        key.Sprite = From.Sprite;
        RectTransform rt = key.SceneObject.GetComponent<RectTransform>()!;
        rt.SetWorldPosition(From.SceneObject.GetComponent<RectTransform>()!.WorldPosition);
        Vector2 start = rt.AnchoredPosition;
        rt.SetWorldPosition(target.WorldPosition);
        Vector2 end = rt.AnchoredPosition;
        rt.AnchoredPosition = start;
        _flying.Add((rt, key, start, end, 0f));
    }

    protected override void OnFrame()
    {
        for (int i = _flying.Count - 1; i >= 0; i--)
        {
            (RectTransform key, Image picture, Vector2 start, Vector2 end, float age) = _flying[i];
            age += Time.UnscaledDeltaTime;
            float t = MathF.Min(1f, age / FlightSeconds);
            // An arc up and over, as a key tossed into the lock.
            Vector2 lift = new(0f, 160f * MathF.Sin(t * MathF.PI));
            key.AnchoredPosition = Vector2.Lerp(start, end, Ease.InOutCubic(t)) + lift;
            float s = MathUtil.Lerp(1f, 0.5f, t);
            key.Transform.LocalScale = new Vector3(s, s, 1f);
            picture.Color = Color.White.WithAlpha(t < 0.7f ? 1f : (1f - t) / 0.3f);
            if (t >= 1f)
            {
                SceneObject.Destroy(key.SceneObject);
                _flying.RemoveAt(i);
            }
            else
            {
                _flying[i] = (key, picture, start, end, age);
            }
        }
    }
}
