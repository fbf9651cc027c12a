/*
 * Puts small hand-built scenes into the game and steps it, so that triggers, explosions and gates
 * act through the physics and not through direct calls to their handlers. Character and Blast
 * build the two recurring actors, and their sizes and positions decide what touches what. Tests
 * place objects, step a few frames and check what broke, died, was collected or was removed. The
 * gate tests look instead at the glyph copies hung under a numbers object.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Tests.Level;

/// <summary>Pickups, gates and explosions with real trigger contacts.</summary>
public sealed class PickupAndHazardTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A character at the origin: a trigger capsule on a kinematic body, and a drill with its own trigger one unit ahead.</summary>
    private static CharController Character(out DrillController drill)
    {
        var o = new SceneObject("Character") { Tag = "Player" };
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.35f;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0, 0.95f, 0);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var drillObject = new SceneObject("Drill");
        drillObject.Transform.SetParent(o.Transform, keepWorldPose: false);
        // Measured from the character, so the drill moves with it. Its sphere covers z 0.9 to 1.5
        // while the capsule reaches only 0.35 ahead, and the gap of 0.55 lets a test touch one
        // without the other.
        drillObject.Transform.LocalPosition = new Vector3(0, 1.3f, 1.2f);
        SphereCollider sphere = drillObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        // The drill has a body of its own, so its contacts are told apart from those of the
        // character's capsule.
        drillObject.AddComponent<Rigidbody>().IsKinematic = true;
        drill = drillObject.AddComponent<DrillController>();
        drill.Health = 100f;
        drill.Drill = drillObject.AddComponent<DrillSpinner>();
        CharController controller = o.AddComponent<CharController>();
        controller.MyDrill = drill;
        controller.XBounds = Vector2.Zero; // scheme 0 holds it at x = 0
        return controller;
    }

    private static Explosion Blast(Vector3 at, float radius, bool kills)
    {
        var o = new SceneObject("Blast");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        o.Transform.LocalScale = new Vector3(radius * 2f);
        Explosion e = new();
        o.AddComponent(e);
        // The target is 3 above the starting scale on each axis, so the blast has room to grow and
        // lasts some frames; at its target it would go in the first one.
        e.TragetScale = new Vector3(radius * 2f + 3f);
        // The field is not public, so it is set by reflection under its name as a string. Renaming
        // the field compiles but makes this line throw.
        typeof(Explosion).GetField("killPlayer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(e, kills);
        return e;
    }

    [Theory]
    [InlineData(true, false)]   // only the drill inside: the character lives
    [InlineData(false, true)]   // the body inside: the character dies
    public void An_explosion_kills_through_the_body_never_through_the_drill(bool drillOnly, bool dies)
    {
        // The drill case centres the blast at z 1.9 with radius 0.45, so it starts at z 1.45, just
        // inside the drill's front at 1.5 and far from the body's 0.35. It grows by about 0.12 in
        // radius a frame, so after three frames it is still well clear of the body.
        CharController character = Character(out _);
        _game.Step();
        // Around the drill, out of the body's reach; or around the body's middle.
        Blast(drillOnly ? new Vector3(0, 1.3f, 1.9f) : new Vector3(0, 1f, -0.2f), 0.45f, kills: true);
        _game.Step(3);

        Assert.Equal(dies, character.IsDead);
    }

    [Fact]
    public void An_explosion_breaks_the_pieces_it_touches_and_goes_when_grown()
    {
        var wall = new SceneObject("Wall");
        wall.AddComponent<Wall>().WallSubstitute = new SceneObject("Stand-in");
        WallPiece near = Tests.Run.RunWorld.Piece(new Vector3(0, 1, 5), 50f, wall: wall);
        // Four units to the side. The blast ends at scale 4, a reach of about 2, so this piece
        // stays outside even at full size.
        WallPiece far = Tests.Run.RunWorld.Piece(new Vector3(4, 1, 5), 50f, wall: wall);
        _game.Step();
        Explosion blast = Blast(new Vector3(0, 1, 5.5f), 0.5f, kills: false);
        _game.Step(20); // a vector step of 25 per second: (1, 1, 1) to (4, 4, 4) takes about 0.21 s

        Assert.True(near.broken);
        Assert.False(far.broken);
        // Twenty frames at sixty a second are about 0.33 s, comfortably past the 0.21 s the growth
        // takes.
        Assert.False(blast.IsAlive);
    }

    [Fact]
    public void An_explosion_already_at_its_target_scale_goes_in_its_first_frame()
    {
        var o = new SceneObject("Spent blast");
        o.Transform.LocalScale = new Vector3(2f);
        // The target equals the scale already set, so there is no growth left to wait for.
        o.AddComponent<Explosion>().TragetScale = new Vector3(2f);
        _game.Step();

        Assert.False(o.IsAlive);
    }

    [Fact]
    public void The_drill_sets_off_an_explosive_once_and_the_barrel_goes_after_a_fifth_of_a_second()
    {
        CharController character = Character(out DrillController drill);
        var fx = SceneObject.CreateTemplate("Boom");
        var volume = SceneObject.CreateTemplate("Volume");
        var barrel = new SceneObject("Barrel");
        // The drill's centre is at z 1.2 and both spheres have radius 0.3, so the two overlap from
        // the first frame and nothing has to move.
        barrel.Transform.Position = new Vector3(0, 1.3f, 1.5f);
        barrel.AddComponent<SphereCollider>().Radius = 0.3f;
        barrel.AddComponent<Rigidbody>().IsKinematic = true;
        Explosive explosive = barrel.AddComponent<Explosive>();
        explosive.explosionFX = fx;
        explosive.ExplosionPref = volume;
        // Both prefabs are the same bare template, so one explosion leaves two objects named
        // Volume, and a second explosion would leave four. The template has no Explosion
        // component, so the copies themselves cannot hurt the character.
        explosive.ExplosionPlayerPref = volume;
        explosive.Offset = new Vector3(0, 1, 0);
        _game.Step(2);

        Assert.True(explosive.exploded);
        Assert.Equal(["Volume", "Volume"], _game.Engine.Scenes.ActiveScene.RootObjects.Select(o => o.Name).Where(n => n.StartsWith("Volume", StringComparison.Ordinal)));
        // The barrel's place (0, 1.3, 1.5) plus the offset (0, 1, 0).
        Assert.Equal(new Vector3(0, 2.3f, 1.5f), SceneObject.Find("Boom")!.Transform.Position);
        Assert.False(character.IsDead);
        // With the two frames before, 17 have passed, about 0.28 s, which is beyond the barrel's
        // fifth of a second.
        _game.Step(15);
        Assert.False(barrel.IsAlive);
        Assert.Equal(100f, drill.Health);
    }

    [Fact]
    public void Gates_show_the_multiplier_held_after_them_built_from_glyph_copies()
    {
        // The index is the glyph code: 0 to 9 are the digits, 10 the point and 11 the sign. The
        // templates are named after what they show so that a row can be read back from its
        // children.
        List<SceneObject?> glyphs = [.. Enumerable.Range(0, 12).Select(i => SceneObject.CreateTemplate(i switch { 10 => "point", 11 => "sign", _ => i.ToString(System.Globalization.CultureInfo.InvariantCulture) }))];
        MultiplierPickup Gate(float z, float reward)
        {
            var o = new SceneObject("Gate");
            o.Transform.Position = new Vector3(0, 0, z);
            var nums = new SceneObject("Numbers");
            nums.Transform.SetParent(o.Transform, keepWorldPose: false);
            MultiplierPickup gate = o.AddComponent<MultiplierPickup>();
            gate.Numbers = glyphs;
            gate.MultiplierReward = reward;
            gate.AssambleNumbers = true;
            gate.NumsPar = nums.Transform;
            return gate;
        }
        // The rewards add up along the track from a starting multiplier of 1: the gate at z 10
        // shows 1 + 0.5 = 1.5, and the one at z 20 shows 1.5 + 1 = 2.5, not its own reward.
        MultiplierPickup first = Gate(10, 0.5f);
        MultiplierPickup second = Gate(20, 1f);
        _game.Step();

        // Children are read in their order under the numbers object, so the test fixes the order
        // of the glyphs as well as their places.
        static string Row(MultiplierPickup g) => string.Join(" ", g.NumsPar!.Children.Select(c => $"{c.SceneObject.Name}@{c.LocalPosition.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}"));
        Assert.Equal("sign@0.44 1@0.00 point@-0.22 5@-0.44", Row(first));
        Assert.Equal("sign@0.44 2@0.00 point@-0.22 5@-0.44", Row(second));
        Assert.All(first.NumsPar!.Children, c => Assert.Equal(1f, c.LocalPosition.Y));
    }

    [Fact]
    public void A_short_glyph_list_shows_what_it_has_and_warns_once()
    {
        var o = new SceneObject("Gate");
        var nums = new SceneObject("Numbers");
        nums.Transform.SetParent(o.Transform, keepWorldPose: false);
        MultiplierPickup gate = o.AddComponent<MultiplierPickup>();
        // Ten entries cover the digits only, which leaves indices 10 and 11, the point and the
        // sign, outside the list.
        gate.Numbers = [.. Enumerable.Range(0, 10).Select(i => (SceneObject?)SceneObject.CreateTemplate("d" + i))];
        gate.NumsPar = nums.Transform;
        _game.Step();
        gate.AssambleMyNumber(1.5f);
        // A second call adds to the row without clearing it, so the digits of 1.5 are still there
        // before those of 2.5. Each missing glyph has now been wanted twice but may warn only
        // once.
        gate.AssambleMyNumber(2.5f);

        Assert.Equal(["d1", "d5", "d2", "d5"], nums.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, _game.Warnings().Count); // the sign and the point, once each
    }

    [Fact]
    public void Money_and_keys_count_only_for_the_player()
    {
        var progress = new SceneObject("Progress").AddComponent<PlayerProgress>();
        var coin = new SceneObject("Coin");
        coin.AddComponent<SphereCollider>().IsTrigger = true;
        MoneyPickup money = coin.AddComponent<MoneyPickup>();
        money.MoneyReward = 5;
        money.BlingFX = coin.AddComponent<Drillway.Platform.Render.ParticleEffect>();
        var key = new SceneObject("Key");
        key.Transform.Position = new Vector3(0, 0, 3);
        key.AddComponent<SphereCollider>().IsTrigger = true;
        key.AddComponent<KeyPickup>();
        var loose = new SceneObject("Loose piece");
        loose.AddComponent<BoxCollider>();
        // Without gravity the piece stays at the origin, on top of the coin, so the coin survives
        // because of who touches it and not because nothing does.
        loose.AddComponent<Rigidbody>().UseGravity = false;
        _game.Step(2);
        Assert.True(coin.IsAlive);

        // Lowered by half a unit, the capsule spans y -0.5 to 1.4 and takes in the coin at the
        // origin. The drill reaches z 1.5, so the key at z 3 is not touched and must remain.
        Character(out _).Transform.Position = new Vector3(0, -0.5f, 0);
        _game.Step(2);
        Assert.False(coin.IsAlive);
        Assert.Equal(5, InLevelPlayerStats.CurrentMoney);
        // One pickup has to arrive in both places, the count for the level and the player's own
        // stats.
        Assert.Equal(5, progress.PlayerStats.money);
        Assert.True(key.IsAlive);
    }
}
