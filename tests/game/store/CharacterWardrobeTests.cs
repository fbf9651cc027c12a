using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Run;
using Drillway.Screens;
using Drillway.Store;
using Drillway.Tests.Screens;

namespace Drillway.Tests.Store;

public sealed class CharacterWardrobeTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    [Fact]
    public void A_levels_character_with_a_wardrobe_anchor_wears_the_record_and_its_skin_follows_the_animation()
    {
        AnimationRecipes.Install();
        _f.Engine.Scenes.Register("Run", () =>
        {
            var character = new SceneObject("Builder");
            CharController controller = character.AddComponent<CharController>();
            controller.Animtr = character.AddComponent<Animator>();
            controller.Animtr.Controller = Assets.Get<AnimatorController>("Builder");
            new SceneObject(CharacterWardrobe.AnchorName).Transform.SetParent(character.Transform, keepWorldPose: false);
        });
        var managers = new SceneObject("Managers");
        SceneObject.DontDestroyOnLoad(managers);
        managers.AddComponent<PlayerProgress>();
        managers.AddComponent<ItemsManager>();
        managers.AddComponent<GameScreens>();
        _f.Stats.currentSkin = "SM_Chr_Builder_Miner_01";
        _f.Stats.accessory = "ACC_Sunglasses_01";
        _f.Engine.Scenes.LoadNow("Run");
        _f.Step(2);

        SkinChanger changer = SceneObject.FindObjectOfType<SkinChanger>()!;
        Assert.Equal(CharacterWardrobe.AnchorName, changer.Name);
        SceneObject skin = changer.SkinsRoot!.Find("SM_Chr_Builder_Miner_01")!.SceneObject;
        Assert.True(skin.ActiveSelf);
        Assert.Single(changer.SkinsRoot.Children, c => c.SceneObject.ActiveSelf);
        Assert.True(changer.accessories["ACC_Sunglasses_01"].SceneObject.ActiveInHierarchy);
        Assert.True(changer.DrillRoot!.Find(PlayerStats.DefaultDrill)!.SceneObject.ActiveSelf);

        SceneObject.FindObjectOfType<CharController>()!.Animtr!.SetTrigger("Cheer");
        _f.Step(3);
        Assert.Equal("Cheer", skin.GetComponent<Animator>()!.CurrentState);
    }

    public void Dispose() => _f.Dispose();
}
