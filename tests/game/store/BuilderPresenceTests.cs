/*
 * Plays the first level's real scene and checks the builder by what can be read off it: the turn
 * of the skins, the animator's state name, which face parts are active and where meshes lie. The
 * base class loads the level, and each test then sets the record or calls the run's own methods
 * and steps the game before looking. The wardrobe test repeats for every skin in the catalogue.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Store;

namespace Drillway.Tests.Store;

/// <summary>The first level's builder as the player sees it: which way it faces, how it moves, what its face says, what it wears.</summary>
public sealed class BuilderPresenceTests : FirstLevelCharacter
{
    /// <summary>
    /// Looked up afresh at each use from the recorded name, so it follows a change to the record
    /// even before SetAll has dressed the character.
    /// </summary>
    private Transform Worn => Changer.SkinsRoot!.Find(Stats.currentSkin)!;

    /// <summary>How far the skins are turned from facing down the track, in degrees.</summary>
    private float Yaw => MathUtil.Angle(Quaternion.Identity, Changer.SkinsRoot!.LocalRotation);

    /// <summary>
    /// Reads the part's own flag, so a hidden parent would not make it false.
    /// </summary>
    private bool Shown(string facePart) => Worn.Find("Head")!.Find(facePart)!.SceneObject.ActiveSelf;

    [Fact]
    public void The_builder_faces_the_player_while_waiting_turns_to_the_track_to_run_and_faces_round_again_at_the_win()
    {
        // The angle has no sign, and the last argument rounds both sides to one decimal place.
        Assert.Equal(180f, Yaw, 1);
        Transform arm = Character.Weapon!.Transform;
        Assert.True(arm.LocalPosition.X < 0f, "the drill arm goes round with the body");

        CharController.StartGame();
        Game.Step(30);
        Assert.Equal(0f, Yaw, 1);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.True(arm.LocalPosition.X > 0f);

        // Setting the flag by hand brings on the win without playing through the level.
        Character.bonusFinished = true;
        Game.Step(60);
        Assert.Equal(180f, Yaw, 1);
        // The arm's forward axis in world space: a height above 0.9 puts it within about 26
        // degrees of straight up.
        Assert.True(Vector3.Transform(Vector3.UnitZ, arm.Rotation).Y > 0.9f, "the drill is held up at the win");
    }

    [Fact]
    public void The_worn_skin_idles_and_looks_round_while_waiting_runs_after_the_start_and_stumbles_when_its_body_knocks_a_hard_piece()
    {
        Animator skin = Worn.SceneObject.GetComponent<Animator>()!;
        Assert.Equal("Idle", skin.CurrentState);
        Game.Host.RunSeconds(5f);
        Assert.Equal("LookRound", skin.CurrentState);

        CharController.StartGame();
        Game.Step(10);
        Assert.Equal("Run", skin.CurrentState);

        // Two unbroken pieces, one for each knock, because the first is broken by its hit.
        Drillway.Level.WallPiece[] pieces = [.. SceneObject.FindObjectsOfType<Drillway.Level.WallPiece>().Where(p => !p.broken).Take(2)];
        Character.MyDrill!.Health = 200f;
        // Wood he bursts through; stone and harder trips him.
        pieces[0].Hardness = 16f;
        Character.ContactBegins(pieces[0].SceneObject.GetComponent<Platform.Physics.Collider>()!);
        Game.Step(2);
        Assert.True(pieces[0].broken);
        Assert.Equal("Run", skin.CurrentState);
        // Exactly the threshold, so a piece as hard as the limit must already trip him.
        pieces[1].Hardness = CharController.StumbleHardness;
        Character.ContactBegins(pieces[1].SceneObject.GetComponent<Platform.Physics.Collider>()!);
        Game.Step(2);
        Assert.Equal("Stumble", skin.CurrentState);
        // Forty steps are enough for the stumble to end and the run to resume by itself.
        Game.Step(40);
        Assert.Equal("Run", skin.CurrentState);
    }

    [Fact]
    public void The_face_smiles_while_waiting_grins_at_a_pickup_and_winces_at_the_loss()
    {
        Assert.True(Shown("MouthSmile"));
        Assert.True(Shown("EyeL"));

        CharController.StartGame();
        Game.Step(2);
        // Reported straight to the feedback, so no real pickup has to be reached.
        RunFeedback.Pick(PickupKind.Money, Vector3.Zero, 10f);
        Game.Step(2);
        Assert.True(Shown("MouthOpen"));
        Assert.False(Shown("MouthSmile"));

        Character.Die();
        Game.Step(2);
        // Shut eyes take the place of the open ones, so both sets are checked.
        Assert.True(Shown("ShutEyeL") && Shown("ShutEyeR") && Shown("MouthGrit"));
        Assert.False(Shown("EyeL") || Shown("MouthOpen"));
    }

    /// <summary>
    /// Taken from the catalogue itself, so a skin added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Skins => [.. GameCatalogue.Entries.Where(e => e.Recipe.Type == StoredItemType.Skin).Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_crown_takes_the_skins_hat_off_and_rests_on_its_hair_and_the_hat_comes_back_for_sunglasses(string skinName)
    {
        Stats.currentSkin = skinName;
        Stats.accessory = "ACC_Crown_01";
        Changer.SetAll();
        Game.Step();
        // Stays valid for the sunglasses below, since only the accessory changes.
        Transform head = Worn.Find("Head")!;
        Assert.False(head.Find(ItemModels.Headgear)!.SceneObject.ActiveSelf);
        float hairTop = head.Find("Hair")!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;
        float ringBottom = Changer.accessories["ACC_Crown_01"].Find("Ring")!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds.Min.Y;
        // On the hair, neither floating above it nor sunk through the head.
        Assert.InRange(ringBottom, hairTop - 0.08f, hairTop);

        Stats.accessory = "ACC_Sunglasses_01";
        Changer.SetAll();
        Assert.True(head.Find(ItemModels.Headgear)!.SceneObject.ActiveSelf);
    }
}
