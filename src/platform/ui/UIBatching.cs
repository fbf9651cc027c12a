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
    private UIRect[] _bounds = new UIRect[256];
    private int[] _depths = new int[256];
    private ulong[] _order = new ulong[256];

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
        }
        for (int i = 0; i < count; i++)
        {
            describe(items[i], out uint key, out UIRect a);
            _keys[i] = key;
            _bounds[i] = a;
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                if (!Overlap(a, _bounds[j]))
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

    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
