using System.Numerics;

namespace Drillway.Autoplay;

/// <summary>What the built-in player takes in of the run in one look.</summary>
internal readonly record struct AutoplaySight(float Time, Vector3 Position, Vector3 Crosshair, float Health, float Speed, Vector2 Pointer, int Presses, AutoplayView? View = null);

/// <summary>
/// The looks of the last moments, oldest first, so a player who reacts late can act on the one he
/// took a reaction delay ago; one look from a little before that is kept, to tell how things moved.
/// </summary>
internal sealed class AutoplayMemory
{
    private readonly List<AutoplaySight> _sights = new(64);
    private readonly Stack<AutoplayView> _spareViews = new();

    public int Count => _sights.Count;

    public AutoplaySight this[int index] => _sights[index];

    public void Add(AutoplaySight sight) => _sights.Add(sight);

    public void Clear()
    {
        Forget(_sights.Count);
    }

    /// <summary>An empty view for the next look; views of forgotten looks are used again.</summary>
    public AutoplayView RentView()
    {
        AutoplayView view = _spareViews.Count > 0 ? _spareViews.Pop() : new AutoplayView();
        view.Clear();
        return view;
    }

    private void Forget(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_sights[i].View is { } view)
            {
                _spareViews.Push(view);
            }
        }
        _sights.RemoveRange(0, count);
    }

    /// <summary>
    /// The index of the latest look taken at least <paramref name="delay"/> before <paramref name="now"/>,
    /// or -1 when none is that old yet. Looks older than <paramref name="baseline"/> before it are forgotten,
    /// but one, which then stands at index 0.
    /// </summary>
    public int Recall(float now, float delay, float baseline)
    {
        float seenBy = now - delay;
        int older = 0;
        while (older + 1 < _sights.Count && _sights[older + 1].Time <= seenBy - baseline)
        {
            older++;
        }
        Forget(older);
        int latest = -1;
        while (latest + 1 < _sights.Count && _sights[latest + 1].Time <= seenBy)
        {
            latest++;
        }
        return latest;
    }
}
