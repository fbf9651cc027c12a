/*
 * Checks how the wardrobe dresses the character in the real first level, and that each outfit
 * still works during the run, at the win and on death. A test writes names into the player's
 * record, calls SetAll to apply them and then looks at the objects under the skin and drill roots.
 * The death test compares the worn skin's loose parts with the default skin's joints, and the last
 * test makes sure that skins meant only for show have no physics bodies.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Store;

namespace Drillway.Tests.Store;

/// <summary>The first level's character, dressed from the catalogue when its level loads.</summary>
public sealed class CharacterWardrobeTests : FirstLevelCharacter
{
    [Fact]
    public void The_character_wears_its_own_model_for_the_defaults_and_catalogue_models_for_the_rest()
    {
        Assert.NotNull(Changer);
        Transform skins = Changer.SkinsRoot!;
        Assert.True(skins.Find(PlayerStats.DefaultSkin)!.SceneObject.ActiveSelf);
        // The default drill is drawn by the character's own meshes, which are switched off one by
        // one, so the working drill's object can stay active under another look.
        OwnDrillLook own = Changer.DrillRoot!.SceneObject.GetComponent<OwnDrillLook>()!;
        Assert.All(own.OwnMeshes, m => Assert.True(m.Enabled));

        // Names go into the record first, since SetAll takes what to wear from there.
        Stats.currentSkin = "SM_Chr_Builder_Miner_01";
        Stats.currentDrill = "SM_Tool_Drill_Jack_01";
        Stats.accessory = "ACC_Sunglasses_01";
        Changer.SetAll();
        Game.Step();
        Assert.False(skins.Find(PlayerStats.DefaultSkin)!.SceneObject.ActiveSelf);
        SceneObject miner = skins.Find("SM_Chr_Builder_Miner_01")!.SceneObject;
        Assert.True(miner.ActiveSelf);
        Assert.True(Changer.DrillRoot.Find("SM_Tool_Drill_Jack_01")!.SceneObject.ActiveSelf);
        Assert.All(own.OwnMeshes, m => Assert.False(m.Enabled));
        Assert.True(Changer.accessories["ACC_Sunglasses_01"].SceneObject.ActiveInHierarchy);
        Assert.True(Character.MyDrill!.IsActiveAndEnabled, "the working drill stays in play whatever it looks like");

        Character.bonusFinished = true;
        Game.Step(2);
        Assert.Equal("Cheer", miner.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void An_accessory_fits_the_characters_own_skin_too()
    {
        Stats.accessory = "ACC_CowboyHat_01";
        Changer.SetAll();
        Transform hat = Changer.accessories["ACC_CowboyHat_01"];
        Assert.True(hat.SceneObject.ActiveInHierarchy);
        // The accessory hangs somewhere below the worn skin, not necessarily as its direct child.
        Assert.True(hat.IsChildOf(Changer.SkinsRoot!.Find(PlayerStats.DefaultSkin)!));
        Assert.NotEmpty(hat.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    /// <summary>
    /// One row for the character's own model and two for catalogue models, which must all break up
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(PlayerStats.DefaultSkin)]
    [InlineData("SM_Chr_Builder_Miner_01")]
    [InlineData("SM_Chr_Builder_Night_01")]
    public void Whatever_skin_is_worn_its_parts_are_thrown_loose_on_death(string skinName)
    {
        // Worn the way the store puts it on: after the level's first frame.
        Stats.currentSkin = skinName;
        Changer.SetAll();
        CharController.StartGame();
        Game.Step(20);
        Transform skin = Changer.SkinsRoot!.Find(skinName)!;
        // The layer filter leaves out bodies in the skin that are not ragdoll parts.
        List<Rigidbody> parts = skin.SceneObject.GetComponentsInChildren<Rigidbody>().Where(b => b.SceneObject.Layer == CharController.RagdollLayer).ToList();
        // The default skin sets the list of joints that every other skin has to match.
        List<string> ownJoints = SkinRagdoll.PartsOf(Changer.SkinsRoot.Find(PlayerStats.DefaultSkin)!.SceneObject).Select(p => p.Joint).ToList();
        Assert.Equal(ownJoints.Order(), parts.Select(p => p.Name).Order());
        // Unlike the sorted names above, this compares the bodies themselves and their order:
        // after a change of skin the character must hold the new skin's parts.
        Assert.Equal(parts, Character.BodyRBs);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        // Measured from the character, so that its own movement along the track does not count as
        // a part being thrown.
        Dictionary<Rigidbody, Vector3> before = parts.ToDictionary(p => p, p => p.Transform.Position - Character.Transform.Position);

        Character.Die();
        Game.Step(30);

        Assert.All(parts, p =>
        {
            Assert.False(p.IsKinematic, $"{p.Name} is still held");
            Assert.True(Vector3.Distance(p.Transform.Position - Character.Transform.Position, before[p]) > 0.2f, $"{p.Name} did not move");
        });
        // With its animator still enabled, a skin could be posed against the physics that now
        // moves its parts.
        Assert.All(skin.SceneObject.GetComponentsInChildren<Animator>(), a => Assert.False(a.Enabled));
        // The drill arm is the character's own right arm, whatever the skin: the skin's own is not drawn beside it.
        Assert.Empty(skin.Find("ArmR")!.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void The_preview_and_showcase_skins_carry_no_bodies()
    {
        StoreWindow store = StoreWindow.Instance!;
        // Inactive objects are included, because skins that are not being shown are switched off
        // and would be missed.
        Assert.Empty(store.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.All(GameCatalogue.Entries, e => Assert.Empty(e.Model.GetComponentsInChildren<Rigidbody>(includeInactive: true)));
    }
}
