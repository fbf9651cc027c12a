/*
 * Puts five renderers through additions, removals and returns in a RenderRegistry and compares
 * Items with the exact order expected after each round.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Platform.Tests.Render;

public sealed class RenderRegistryTests
{
    [Fact]
    public void Members_keep_the_order_they_were_switched_on_in_through_removals_and_returns()
    {
        using var fixture = new EngineFixture();
        var registry = new RenderRegistry<MeshRenderer>();
        MeshRenderer[] r = [.. Enumerable.Range(0, 5).Select(i => new SceneObject("r" + i).AddComponent<MeshRenderer>())];
        foreach (MeshRenderer m in r)
        {
            registry.Add(m);
        }
        // Adding a member that is already present neither duplicates nor moves it.
        registry.Add(r[1]);
        Assert.Equal(r, registry.Items);

        registry.Remove(r[1]);
        registry.Remove(r[3]);
        // Removing an absent member does nothing. A member that returns, like r[1], goes to the
        // end instead of its old place.
        registry.Remove(r[3]);
        registry.Add(r[1]);
        Assert.Equal([r[0], r[2], r[4], r[1]], registry.Items);

        // Removed and switched on again before the list is read: once, at the end.
        registry.Remove(r[0]);
        registry.Add(r[0]);
        registry.Add(r[3]);
        Assert.Equal([r[2], r[4], r[1], r[0], r[3]], registry.Items);
    }
}
