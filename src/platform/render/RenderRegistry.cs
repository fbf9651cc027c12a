using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// The enabled things of one kind the renderer draws, kept up to date by their enable and disable
/// hooks, so a frame walks a list instead of the scene. A list left over from an earlier engine is
/// dropped. Adding and removing take constant time (a level switches thousands on and off at once);
/// the list is put back in order the next time it is read.
/// </summary>
internal sealed class RenderRegistry<T> where T : Component
{
    private readonly List<T> _items = new(256);
    private readonly List<(T Item, int Stamp)> _entries = new(256);

    /// <summary>Each member with the stamp of its latest add: an entry with an older stamp was removed since.</summary>
    private readonly Dictionary<T, int> _members = new(ReferenceEqualityComparer.Instance);
    private int _stamp;
    private bool _removed;
    private int _generation = -1;
    private readonly Predicate<(T Item, int Stamp)> _stale;

    public RenderRegistry() => _stale = e => !_members.TryGetValue(e.Item, out int stamp) || stamp != e.Stamp;

    /// <summary>The members in the order they were switched on: "the first enabled light" means something.</summary>
    public List<T> Items
    {
        get
        {
            Refresh();
            if (_removed)
            {
                _removed = false;
                _entries.RemoveAll(_stale);
                _items.Clear();
                foreach ((T item, _) in _entries)
                {
                    _items.Add(item);
                }
            }
            return _items;
        }
    }

    public void Add(T item)
    {
        Refresh();
        if (_members.ContainsKey(item))
        {
            return;
        }
        _members[item] = ++_stamp;
        _entries.Add((item, _stamp));
        if (!_removed)
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        Refresh();
        if (_members.Remove(item))
        {
            _removed = true;
        }
    }

    private void Refresh()
    {
        if (_generation != Engine.Generation)
        {
            _generation = Engine.Generation;
            _items.Clear();
            _entries.Clear();
            _members.Clear();
            _removed = false;
        }
    }
}
