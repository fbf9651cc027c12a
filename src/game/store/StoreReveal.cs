using Drillway.Platform.Core;
using Drillway.Platform.UI;
using Drillway.Services;

namespace Drillway.Store;

/// <summary>
/// The store's buy, shown: a frame hops over the items the buy could have given, slowing down, and
/// lands on the one it gave; only then does that item open, and the preview wears it. The purchase
/// itself is settled (paid, owned, saved) before the show starts, so closing the store cannot lose it.
/// </summary>
public sealed class StoreReveal : Component
{
    /// <summary>Hops before the landing; the wait between hops grows from the first to the last.</summary>
    public int Hops = 12;

    public float FirstHopSeconds = 0.05f;

    public float LastHopSeconds = 0.24f;

    /// <summary>The frame that hops; sized and placed over each item in turn.</summary>
    public RectTransform? Frame;

    /// <summary>Not to be pressed again while the show runs.</summary>
    public Button? BuyButton;

    private readonly List<StoreItemButton> _over = [];
    private StoreItemButton? _landing;
    private Action? _landed;
    private int _hop;
    private float _wait;

    public bool IsRunning => _landed is not null;

    /// <summary>Starts the show over <paramref name="candidates"/>, landing on <paramref name="picked"/>, then runs <paramref name="landed"/>.</summary>
    public void Play(IReadOnlyList<StoreItemButton> candidates, StoreItemButton picked, Action landed)
    {
        Finish();
        _over.Clear();
        _over.AddRange(candidates);
        _landing = picked;
        _landed = landed;
        _hop = 0;
        _wait = 0f;
        if (_over.Count <= 1 || Frame is null)
        {
            Finish();
            return;
        }
        if (BuyButton is not null)
        {
            BuyButton.Interactable = false;
        }
        Frame.SceneObject.SetActive(true);
        Show(HopTarget(0));
    }

    /// <summary>Lands at once (a second buy, the store closing).</summary>
    public void Finish()
    {
        Action? landed = _landed;
        _landed = null;
        Frame?.SceneObject.SetActive(false);
        landed?.Invoke();
    }

    protected override void OnDisable() => Finish();

    protected override void OnFrame()
    {
        if (_landed is null)
        {
            return;
        }
        _wait += Time.UnscaledDeltaTime;
        float t = Hops <= 1 ? 1f : _hop / (float)(Hops - 1);
        float hopSeconds = FirstHopSeconds + (LastHopSeconds - FirstHopSeconds) * t * t;
        if (_wait < hopSeconds)
        {
            return;
        }
        _wait = 0f;
        _hop++;
        if (_hop > Hops)
        {
            // The purchase was heard when it was paid; the landing is the gift's pop.
            SoundsManager.PlayOnMainCamera("gift");
            Finish();
            return;
        }
        Show(HopTarget(_hop));
    }

    /// <summary>The item under the frame at hop <paramref name="hop"/>: round the candidates, ending on the one given.</summary>
    private StoreItemButton HopTarget(int hop)
    {
        int landingAt = Math.Max(0, _over.IndexOf(_landing!));
        int steps = Hops - hop;
        int index = ((landingAt - steps) % _over.Count + _over.Count) % _over.Count;
        return _over[index];
    }

    private void Show(StoreItemButton over)
    {
        if (Frame is null || !over.IsAlive || over.GetComponent<RectTransform>() is not { } target)
        {
            return;
        }
        Frame.SizeDelta = target.Size + new System.Numerics.Vector2(24f, 24f);
        Frame.SetWorldPosition(target.WorldPosition);
    }
}
