/*
 * Checks what Assets.Forget does to the two kinds of asset: one made on demand by a provider is
 * dropped and made anew, while a registered one stays the same object.
 */
using Drillway.Platform.Content;

namespace Drillway.Platform.Tests.Content;

/// <summary>Letting go of assets: what a provider made comes back made afresh; what was registered stays.</summary>
public sealed class AssetsTests
{
    private sealed class Made(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void A_made_asset_let_go_is_made_again_on_its_next_use_and_a_registered_one_stays()
    {
        int made = 0;
        // Other names get null, so "assets-test-registered" can only come from Register. The
        // growing count shows how often the provider really made something.
        Assets.AddProvider(name => name.StartsWith("assets-test-made", StringComparison.Ordinal) ? new Made(name + " " + ++made) : null);
        var registered = new Made("assets-test-registered");
        Assets.Register("assets-test-registered", registered);

        Made first = Assets.Get<Made>("assets-test-made");
        Assert.Same(first, Assets.Get<Made>("assets-test-made"));
        Assets.Forget<Made>("assets-test-made");
        Assert.DoesNotContain("assets-test-made", Assets.Names<Made>());
        Made again = Assets.Get<Made>("assets-test-made");
        Assert.NotSame(first, again);
        Assert.Equal(2, made);

        Assets.Forget<Made>("assets-test-registered");
        Assert.Same(registered, Assets.Get<Made>("assets-test-registered"));
    }
}
