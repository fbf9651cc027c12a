/*
 * Checks that UIBatching.Order brings items with the same texture key together without drawing one
 * before an item it lies on. Each test makes items on one scene object and hands Order a callback
 * that returns an item's key and screen bounds. IndexAt then tells which item is drawn at each
 * step, and the tests turn that round into a draw position per item. Overlapping pairs are
 * compared by those positions, the earlier item of the list being the one beneath.
 */
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Platform.Tests.UI;

public sealed class BatchingTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Graphics_group_by_texture_but_never_jump_over_an_overlapping_one()
    {
        // Four cards side by side: a panel (texture 1), an icon (2) and a label (3) on it.
        var o = new SceneObject("g");
        List<UIDrawItem> items = [];
        List<uint> keys = [];
        for (int card = 0; card < 4; card++)
        {
            float x = card * 300;
            items.Add(new UIDrawItem(o.AddComponent<Image>(), new UIRect(x, 0, 250, 250), 1f));
            keys.Add(1);
            items.Add(new UIDrawItem(o.AddComponent<Image>(), new UIRect(x + 10, 10, 50, 50), 1f));
            keys.Add(2);
            items.Add(new UIDrawItem(o.AddComponent<Image>(), new UIRect(x + 100, 100, 100, 100), 1f));
            // With OwnKey as a fourth key beside 1, 2 and 3, four unbroken groups have three
            // boundaries, which is the limit asserted below. Drawn in list order, the twelve items
            // would change key eleven times.
            keys.Add(card == 3 ? UIBatching.OwnKey : 3);
        }
        UIDrawItem[] array = [.. items];
        var batching = new UIBatching();
        int n = batching.Order(array, array.Length, (in UIDrawItem item, out uint key, out UIRect bounds) =>
        {
            // The lookup goes by equality, so it needs distinct items; each one has an Image of
            // its own.
            key = keys[items.IndexOf(item)];
            bounds = item.Screen;
        });

        int[] position = new int[n];
        for (int k = 0; k < n; k++)
        {
            // IndexAt goes from draw step to item; this table goes from item to draw step, which
            // the pair check needs.
            position[batching.IndexAt(k)] = k;
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                UIRect a = array[i].Screen, b = array[j].Screen;
                // The comparisons are strict, so rectangles that only touch do not overlap. Within
                // a card the icon and the label each lie on the panel but not on each other, and
                // the cards stand 50 apart.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                if (overlap)
                {
                    Assert.True(position[i] < position[j], $"item {j} drawn before item {i} beneath it");
                }
            }
        }
        int changes = 0;
        for (int k = 1; k < n; k++)
        {
            changes += keys[batching.IndexAt(k)] != keys[batching.IndexAt(k - 1)] ? 1 : 0;
        }
        Assert.True(changes <= 3, $"{changes} texture changes");
    }

    [Fact]
    public void Many_scattered_graphics_of_all_sizes_never_jump_over_one_they_overlap()
    {
        // Screens full of cards, full-width bars, specks and empty rectangles, on four textures.
        var random = new Random(7);
        var o = new SceneObject("g");
        var items = new UIDrawItem[400];
        var keys = new uint[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // A quarter of the draws each give a full-width bar, an empty rectangle, a speck 4
            // wide or a card 20 to 399 wide.
            float w = random.Next(4) switch { 0 => 1080f, 1 => 0f, 2 => 4f, _ => random.Next(20, 400) };
            float h = random.Next(20, 300);
            items[i] = new UIDrawItem(o.AddComponent<Image>(), new UIRect(random.Next(-100, 1100), random.Next(-100, 1900), w, h), 1f);
            keys[i] = (uint)random.Next(4);
        }
        var batching = new UIBatching();
        int n = batching.Order(items, items.Length, (in UIDrawItem item, out uint key, out UIRect bounds) =>
        {
            key = keys[Array.IndexOf(items, item)];
            bounds = item.Screen;
        });

        int[] position = new int[n];
        for (int k = 0; k < n; k++)
        {
            position[batching.IndexAt(k)] = k;
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                UIRect a = items[i].Screen, b = items[j].Screen;
                // Pairs that share a key are not compared here. An empty rectangle still counts
                // when it lies strictly inside another: zero width at x 50 passes both tests
                // against 0 to 100.
                if (keys[i] != keys[j] && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                {
                    Assert.True(position[i] < position[j], $"item {j} drawn before item {i} beneath it");
                }
            }
        }
    }
}
