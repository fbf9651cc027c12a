using Drillway.Platform.Core;

namespace Drillway.Platform.Render;

/// <summary>
/// The enabled things of one kind the renderer draws, kept up to date by their enable and disable
/// hooks, so a frame walks a list instead of the scene. A list left over from an earlier engine is dropped.
/// </summary>
internal sealed class RenderRegistry<T> where T : Component
{
    private readonly List<T> _items = new(256);
    private int _generation = -1;

    public List<T> Items
    {
        get
        {
            Refresh();
            return _items;
        }
    }

    public void Add(T item)
    {
        Refresh();
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        Refresh();
        int index = _items.IndexOf(item);
        if (index >= 0)
        {
            // Kept in the order they were switched on: "the first enabled light" means something.
            _items.RemoveAt(index);
        }
    }

    private void Refresh()
    {
        if (_generation != Engine.Generation)
        {
            _generation = Engine.Generation;
            _items.Clear();
        }
    }
}
