namespace Drillway.Platform.UI;

/// <summary>
/// Orders graphics so that ones sharing a texture draw together, without changing what the player sees:
/// a graphic still draws after every earlier graphic it overlaps that uses another texture. Each texture
/// change costs a draw call, so a list of cards (panel, icon, label, button, caption) goes from one call
/// per graphic to a handful. Earlier graphics are looked up in a coarse grid over the screen, so each
/// graphic is compared only with those near it.
/// </summary>
internal sealed class UIBatching
{
    /// <summary>A key that never batches (the graphic changes drawing state, such as clipping).</summary>
    public const uint OwnKey = uint.MaxValue;

    private uint[] _keys = new uint[256];
    private UIRect[] _bounds = new UIRect[256];
    private int[] _depths = new int[256];
    private ulong[] _order = new ulong[256];
    private int[] _seenBy = new int[256];

    // The grid: per cell the head of a chain of entries, each entry an item and the next entry.
    private const int GridSide = 16;
    private readonly int[] _cellHead = new int[GridSide * GridSide];
    private int[] _entryItem = new int[1024];
    private int[] _entryNext = new int[1024];
    private int _entryCount;
    private float _gridX, _gridY, _inverseCellWidth, _inverseCellHeight;

    /// <summary>The texture an item draws with and the screen area it actually paints.</summary>
    public delegate void Describe(in UIDrawItem item, out uint key, out UIRect bounds);

    /// <summary>Computes the drawing order of <paramref name="count"/> items; read it with <see cref="IndexAt"/>.</summary>
    public int Order(UIDrawItem[] items, int count, Describe describe)
    {
        if (_keys.Length < count)
        {
            int size = Math.Max(count, _keys.Length * 2);
            _keys = new uint[size];
            _bounds = new UIRect[size];
            _depths = new int[size];
            _order = new ulong[size];
            _seenBy = new int[size];
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            describe(items[i], out _keys[i], out UIRect b);
            _bounds[i] = b;
            _seenBy[i] = -1;
            minX = MathF.Min(minX, b.X);
            minY = MathF.Min(minY, b.Y);
            maxX = MathF.Max(maxX, b.XMax);
            maxY = MathF.Max(maxY, b.YMax);
        }
        StartGrid(minX, minY, maxX, maxY);
        for (int i = 0; i < count; i++)
        {
            uint key = _keys[i];
            UIRect a = _bounds[i];
            CellRange(a, out int x0, out int y0, out int x1, out int y1);
            int depth = 0;
            for (int cy = y0; cy <= y1; cy++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    for (int e = _cellHead[cy * GridSide + cx]; e >= 0; e = _entryNext[e])
                    {
                        int j = _entryItem[e];
                        if (_seenBy[j] == i)
                        {
                            continue;
                        }
                        _seenBy[j] = i;
                        if (!Overlap(a, _bounds[j]))
                        {
                            continue;
                        }
                        int needed = key == _keys[j] && key != OwnKey ? _depths[j] : _depths[j] + 1;
                        depth = Math.Max(depth, needed);
                    }
                }
            }
            _depths[i] = depth;
            ulong textureRank = Math.Min(key, 0xFFFFu);
            _order[i] = ((ulong)(uint)depth << 48) | (textureRank << 32) | (uint)i;
            for (int cy = y0; cy <= y1; cy++)
            {
                for (int cx = x0; cx <= x1; cx++)
                {
                    AddEntry(cy * GridSide + cx, i);
                }
            }
        }
        Array.Sort(_order, 0, count);
        return count;
    }

    public int IndexAt(int k) => (int)(_order[k] & 0xFFFFFFFFu);

    private void StartGrid(float minX, float minY, float maxX, float maxY)
    {
        Array.Fill(_cellHead, -1);
        _entryCount = 0;
        _gridX = minX;
        _gridY = minY;
        _inverseCellWidth = maxX > minX ? GridSide / (maxX - minX) : 0f;
        _inverseCellHeight = maxY > minY ? GridSide / (maxY - minY) : 0f;
    }

    private void CellRange(UIRect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell((r.X - _gridX) * _inverseCellWidth);
        x1 = Cell((r.XMax - _gridX) * _inverseCellWidth);
        y0 = Cell((r.Y - _gridY) * _inverseCellHeight);
        y1 = Cell((r.YMax - _gridY) * _inverseCellHeight);
    }

    private static int Cell(float at) => !(at > 0f) ? 0 : at >= GridSide - 1 ? GridSide - 1 : (int)at;

    private void AddEntry(int cell, int item)
    {
        if (_entryCount == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entryItem.Length * 2);
            Array.Resize(ref _entryNext, _entryNext.Length * 2);
        }
        _entryItem[_entryCount] = item;
        _entryNext[_entryCount] = _cellHead[cell];
        _cellHead[cell] = _entryCount++;
    }

    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
