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
public sealed class CharacterWardrobeTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly CharController _character;
    private readonly SkinChanger _changer;

    public CharacterWardrobeTests()
    {
        GameContent.Install(_game.Engine);
        _game.Engine.Scenes.LoadNow(GameLauncher.FirstScene);
        _game.Step(3);
        _character = SceneObject.FindObjectOfType<CharController>()!;
        _changer = _character.GetComponentInChildren<SkinChanger>()!;
    }

    public void Dispose() => _game.Dispose();

    private static PlayerStats Stats => PlayerProgress.Instance!.PlayerStats;

    [Fact]
    public void The_character_wears_its_own_model_for_the_defaults_and_catalogue_models_for_the_rest()
    {
        Assert.NotNull(_changer);
        Transform skins = _changer.SkinsRoot!;
        Assert.True(skins.Find(PlayerStats.DefaultSkin)!.SceneObject.ActiveSelf);
        OwnDrillLook own = _changer.DrillRoot!.SceneObject.GetComponent<OwnDrillLook>()!;
        Assert.All(own.OwnMeshes, m => Assert.True(m.Enabled));

        Stats.currentSkin = "SM_Chr_Builder_Miner_01";
        Stats.currentDrill = "SM_Tool_Drill_Jack_01";
        Stats.accessory = "ACC_Sunglasses_01";
        _changer.SetAll();
        _game.Step();
        Assert.False(skins.Find(PlayerStats.DefaultSkin)!.SceneObject.ActiveSelf);
        SceneObject miner = skins.Find("SM_Chr_Builder_Miner_01")!.SceneObject;
        Assert.True(miner.ActiveSelf);
        Assert.True(_changer.DrillRoot.Find("SM_Tool_Drill_Jack_01")!.SceneObject.ActiveSelf);
        Assert.All(own.OwnMeshes, m => Assert.False(m.Enabled));
        Assert.True(_changer.accessories["ACC_Sunglasses_01"].SceneObject.ActiveInHierarchy);
        Assert.True(_character.MyDrill!.IsActiveAndEnabled, "the working drill stays in play whatever it looks like");

        _character.bonusFinished = true;
        _game.Step(2);
        Assert.Equal("Cheer", miner.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void An_accessory_fits_the_characters_own_skin_too()
    {
        Stats.accessory = "ACC_CowboyHat_01";
        _changer.SetAll();
        Transform hat = _changer.accessories["ACC_CowboyHat_01"];
        Assert.True(hat.SceneObject.ActiveInHierarchy);
        Assert.True(hat.IsChildOf(_changer.SkinsRoot!.Find(PlayerStats.DefaultSkin)!));
        Assert.NotEmpty(hat.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData(PlayerStats.DefaultSkin)]
    [InlineData("SM_Chr_Builder_Miner_01")]
    [InlineData("SM_Chr_Builder_Night_01")]
    public void Whatever_skin_is_worn_its_parts_are_thrown_loose_on_death(string skinName)
    {
        // Worn the way the store puts it on: after the level's first frame.
        Stats.currentSkin = skinName;
        _changer.SetAll();
        CharController.StartGame();
        _game.Step(20);
        Transform skin = _changer.SkinsRoot!.Find(skinName)!;
        List<Rigidbody> parts = skin.SceneObject.GetComponentsInChildren<Rigidbody>().Where(b => b.SceneObject.Layer == CharController.RagdollLayer).ToList();
        List<string> ownJoints = SkinRagdoll.PartsOf(_changer.SkinsRoot.Find(PlayerStats.DefaultSkin)!.SceneObject).Select(p => p.Joint).ToList();
        Assert.Equal(ownJoints.Order(), parts.Select(p => p.Name).Order());
        Assert.Equal(parts, _character.BodyRBs);
        Assert.All(parts, p => Assert.True(p.IsKinematic));
        Dictionary<Rigidbody, Vector3> before = parts.ToDictionary(p => p, p => p.Transform.Position - _character.Transform.Position);

        _character.Die();
        _game.Step(30);

        Assert.All(parts, p =>
        {
            Assert.False(p.IsKinematic, $"{p.Name} is still held");
            Assert.True(Vector3.Distance(p.Transform.Position - _character.Transform.Position, before[p]) > 0.2f, $"{p.Name} did not move");
        });
        Assert.All(skin.SceneObject.GetComponentsInChildren<Animator>(), a => Assert.False(a.Enabled));
        // The drill arm is the character's own right arm, whatever the skin: the skin's own is not drawn beside it.
        Assert.Empty(skin.Find("ArmR")!.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void The_preview_and_showcase_skins_carry_no_bodies()
    {
        StoreWindow store = StoreWindow.Instance!;
        Assert.Empty(store.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.All(GameCatalogue.Entries, e => Assert.Empty(e.Model.GetComponentsInChildren<Rigidbody>(includeInactive: true)));
    }
}
