using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Platform.UI;

/// <summary>
/// Closed branches still drawn for a moment so they fade and slide away instead of cutting out. The
/// branch is closed for everything else at once: it is inactive, takes no pointer and its controls
/// are not visited; only its picture stays, fading out linearly while its slide part moves off
/// eased in. Reopening it, destroying it or the time running out ends the picture.
/// </summary>
internal sealed class LeavingBranches
{
    private readonly List<Leaving> _list = [];

    public int Count => _list.Count;

    public void Add(SceneObject branch, float seconds, RectTransform? slide, Vector2 slideBy)
    {
        if (!branch.IsAlive || branch.ActiveSelf || seconds <= 0f)
        {
            return;
        }
        Remove(branch);
        _list.Add(new Leaving(branch, seconds, slide, slideBy));
    }

    /// <summary>Moves every picture on by <paramref name="dt"/> seconds and drops those that are over.</summary>
    public void Advance(float dt)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            Leaving l = _list[i];
            l.Elapsed += dt;
            if (l.Elapsed >= l.Seconds || !l.Branch.IsAlive || l.Branch.ActiveSelf)
            {
                _list.RemoveAt(i);
            }
        }
    }

    /// <summary>The picture of <paramref name="branch"/> if it is leaving, else null.</summary>
    public Leaving? Find(SceneObject branch)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            if (_list[i].Branch == branch)
            {
                return _list[i];
            }
        }
        return null;
    }

    /// <summary>Leaving root canvases, which are out of the active list.</summary>
    public IEnumerable<Canvas> RootCanvases()
    {
        foreach (Leaving l in _list)
        {
            if (l.Branch.GetComponent<Canvas>() is { Enabled: true, IsRoot: true } canvas
                && (l.Branch.Transform.Parent is null || l.Branch.Transform.Parent.SceneObject.ActiveInHierarchy))
            {
                yield return canvas;
            }
        }
    }

    private void Remove(SceneObject branch) => _list.RemoveAll(l => l.Branch == branch);

    internal sealed class Leaving(SceneObject branch, float seconds, RectTransform? slide, Vector2 slideBy)
    {
        public SceneObject Branch { get; } = branch;

        public float Seconds { get; } = seconds;

        public RectTransform? Slide { get; } = slide;

        public float Elapsed { get; set; }

        private float T => Math.Clamp(Elapsed / Seconds, 0f, 1f);

        public float Alpha => 1f - T;

        /// <summary>Canvas units the slide part has moved so far.</summary>
        public Vector2 Offset => slideBy * (T * T);
    }
}
