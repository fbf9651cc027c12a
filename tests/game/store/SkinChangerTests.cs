/*
 * Tests the wardrobe on a small made-up catalogue, apart from any level. The constructor adds one
 * locked skin, one locked drill and two locked accessories to the starting items, builds the
 * wardrobe and steps once so that it puts on the record. Tests then change the record or call the
 * Set methods and check which objects are active, and where accessories are attached.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Store;
using Drillway.Tests.Screens;

namespace Drillway.Tests.Store;

public sealed class SkinChangerTests : IDisposable
{
    private readonly ScreensFixture _f = new();
    private readonly SkinChanger _changer;

    public SkinChangerTests()
    {
        ItemsManager items = _f.Catalogue(lockedSkins: 1, lockedDrills: 1, lockedAccessories: 2);
        _changer = Wardrobe.Build(new SceneObject("Player"), items);
        // The second skin's point makes accessories a little larger.
        _changer.SkinsRoot!.Find("Skin0")!.Find("Head")!.SceneObject.GetComponent<AccessoryPoint>()!.ScaleModifier = new Vector3(1.2f);
        _f.Step();
    }

    /// <summary>
    /// Skins and drills share this check, so the root to search is passed in.
    /// </summary>
    private bool Shown(Transform root, string name) => root.Find(name)!.SceneObject.ActiveSelf;

    private Transform Accessory(string name) => _changer.accessories[name];

    [Fact]
    public void The_record_is_worn_at_start_and_an_accessory_follows_the_skin_with_the_points_scale()
    {
        Assert.True(Shown(_changer.SkinsRoot!, "SM_Chr_Builder_HighVis_01"));
        Assert.False(Shown(_changer.SkinsRoot!, "Skin0"));
        Assert.True(Shown(_changer.DrillRoot!, "SM_Tool_Drill_01"));
        _f.Stats.accessory = "Hat0";
        // A wrong scale is planted on purpose: the skin must set 1.2 outright, where multiplying
        // would give 6.
        Accessory("Hat0").LocalScale = new Vector3(5f);
        _changer.SetSkin("Skin0");
        Transform hat = Accessory("Hat0");
        Assert.True(hat.SceneObject.ActiveInHierarchy);
        Assert.Same(_changer.SkinsRoot!.Find("Skin0")!.Find("Head"), hat.Parent);
        Assert.Equal(new Vector3(1.2f), hat.LocalScale);
        Assert.Equal(Vector3.Zero, hat.LocalPosition);
        _changer.SetSkin("SM_Chr_Builder_HighVis_01");
        Assert.Same(_changer.SkinsRoot.Find("SM_Chr_Builder_HighVis_01")!.Find("Head"), hat.Parent);
        // Back to one on the default skin, so the scale does not build up from skin to skin.
        Assert.Equal(Vector3.One, hat.LocalScale);
    }

    [Fact]
    public void A_previewed_accessory_gives_way_to_the_recorded_one_on_the_next_skin_change()
    {
        _f.Stats.accessory = "Hat0";
        // Puts the accessory on without recording it, so the record still says Hat0.
        _changer.SetAccessory("Hat1");
        Assert.True(Accessory("Hat1").SceneObject.ActiveSelf);
        Assert.False(Accessory("Hat0").SceneObject.ActiveSelf);
        // Changing the skin reads the accessory from the record again, which drops the preview.
        _changer.SetSkin("Skin0");
        Assert.True(Accessory("Hat0").SceneObject.ActiveSelf);
        Assert.False(Accessory("Hat1").SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A name in the wrong case or not in the catalogue leaves no drill shown, not even the one
    /// worn before.
    /// </summary>
    [Theory]
    [InlineData("sm_tool_drill_01", false)]
    [InlineData("SM_Tool_Drill_01", true)]
    [InlineData("NoSuchDrill", false)]
    public void Names_match_exactly(string drill, bool shown)
    {
        _changer.SetDrill(drill);
        Assert.Equal(shown, Shown(_changer.DrillRoot!, "SM_Tool_Drill_01"));
        Assert.False(Shown(_changer.DrillRoot!, "Drill0"));
    }

    [Fact]
    public void An_unknown_accessory_name_shows_none()
    {
        // Puts something on first, so that the unknown name has an accessory to take off.
        _changer.SetAccessory("Hat0");
        _changer.SetAccessory("Crown");
        Assert.All(_changer.accessories.Values, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    public void Dispose() => _f.Dispose();
}
