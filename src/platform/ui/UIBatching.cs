namespace Drillway.Platform.UI;

/// <summary>
/// Orders graphics so that ones sharing a texture draw together, without changing what the player sees:
/// a graphic still draws after every earlier graphic it overlaps that uses another texture. Each texture
/// change costs a draw call, so a list of cards (panel, icon, label, button, caption) goes from one call
/// per graphic to a handful.
/// </summary>
internal sealed class UIBatching
{
    /// <summary>A key that never batches (the graphic changes drawing state, such as clipping).</summary>
    public const uint OwnKey = uint.MaxValue;

    private uint[] _keys = new uint[256];
    private int[] _depths = new int[256];
    private ulong[] _order = new ulong[256];

    public delegate uint KeyOf(in UIDrawItem item);

    /// <summary>Computes the drawing order of <paramref name="count"/> items; read it with <see cref="IndexAt"/>.</summary>
    public int Order(UIDrawItem[] items, int count, KeyOf keyOf)
    {
        if (_keys.Length < count)
        {
            int size = Math.Max(count, _keys.Length * 2);
            _keys = new uint[size];
            _depths = new int[size];
            _order = new ulong[size];
        }
        for (int i = 0; i < count; i++)
        {
            uint key = keyOf(items[i]);
            _keys[i] = key;
            UIRect a = Bounds(items[i]);
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                if (!Overlap(a, Bounds(items[j])))
                {
                    continue;
                }
                int needed = key == _keys[j] && key != OwnKey ? _depths[j] : _depths[j] + 1;
                depth = Math.Max(depth, needed);
            }
            _depths[i] = depth;
            ulong textureRank = Math.Min(key, 0xFFFFu);
            _order[i] = ((ulong)(uint)depth << 48) | (textureRank << 32) | (uint)i;
        }
        Array.Sort(_order, 0, count);
        return count;
    }

    public int IndexAt(int k) => (int)(_order[k] & 0xFFFFFFFFu);

    /// <summary>Where an item can paint: text may spill a line's height beyond its rectangle.</summary>
    private static UIRect Bounds(in UIDrawItem item)
    {
        UIRect r = item.Screen;
        if (item.Graphic is Text text)
        {
            float m = text.FontSize * item.Scale;
            return new UIRect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
        }
        return r;
    }

    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
