/*
 * Checks how a Wall keeps and breaks its WallPieces, and how a WallsManager chooses the wall that
 * is live near the player. MakeWall pairs each wall with a substitute at the same place, and the
 * manager switches between the two by the player's z. Objects are set up first, and the first step
 * of the RunWorld lets the components start. Changes made after that step test the running
 * behaviour.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Tests.Run;

namespace Drillway.Tests.Level;

public sealed class WallTests : IDisposable
{
    private readonly RunWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The wall starts active and its substitute inactive, with the link set before any step. The
    /// substitute is handed out so that a test can check which of the pair is showing.
    /// </summary>
    private static Wall MakeWall(float z, out SceneObject substitute, string name = "Wall")
    {
        substitute = RunWorld.Object(name + " substitute", new Vector3(0, 0, z));
        substitute.SetActive(false);
        SceneObject o = RunWorld.Object(name, new Vector3(0, 0, z));
        Wall wall = o.AddComponent<Wall>();
        wall.WallSubstitute = substitute;
        return wall;
    }

    [Fact]
    public void A_piece_breaks_only_once_its_hardness_is_below_zero()
    {
        Wall wall = MakeWall(10, out _);
        WallPiece zero = RunWorld.Piece(new Vector3(-1, 1, 10), 0f, wall: wall.SceneObject);
        WallPiece negative = RunWorld.Piece(new Vector3(1, 1, 10), 5f, wall: wall.SceneObject);
        // This step lets the wall collect its pieces while both are still whole. The hardness is
        // lowered only afterwards, so the break is seen as a change on a running wall.
        _world.Step();
        negative.Hardness = -0.001f;
        _world.Step();

        Assert.False(zero.broken);
        Assert.True(negative.broken);
        // A broken piece leaves the remaining list but stays in the full one, and its body stops
        // being kinematic so that physics can move it. Hardness of exactly 0 is not enough to
        // break.
        Assert.Equal([zero], wall.RemainingWallPieces);
        Assert.Equal(2, wall.AllWallPieces.Count);
        Assert.False(negative.MyRB!.IsKinematic);
        Assert.True(zero.MyRB!.IsKinematic);
    }

    [Fact]
    public void Brake_sets_scale_to_exactly_point_eight_and_ParBrake_keeps_the_piece_listed()
    {
        Wall wall = MakeWall(10, out _);
        WallPiece a = RunWorld.Piece(new Vector3(-1, 1, 10), 5f, wall: wall.SceneObject);
        WallPiece b = RunWorld.Piece(new Vector3(1, 1, 10), 5f, wall: wall.SceneObject);
        _world.Step();
        // An uneven scale shows that Brake overwrites it: multiplying by 0.8 would give 0.4, 0.48
        // and 0.56 instead.
        a.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.7f);
        a.Brake();
        b.ParBrake();

        Assert.Equal(new Vector3(0.8f), a.Transform.LocalScale);
        // ParBrake also marks the piece broken and frees its body, but leaves its scale and its
        // place in the remaining list alone.
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal([b], wall.RemainingWallPieces);
        Assert.True(b.broken);
        Assert.False(b.MyRB!.IsKinematic);
    }

    [Fact]
    public void Start_lists_active_pieces_in_hierarchy_order_with_their_start_positions()
    {
        Wall wall = MakeWall(10, out _);
        WallPiece first = RunWorld.Piece(new Vector3(-1, 1, 10), 5f, wall: wall.SceneObject);
        WallPiece hidden = RunWorld.Piece(new Vector3(0, 1, 10), 5f, wall: wall.SceneObject);
        hidden.SceneObject.SetActive(false);
        // Nested under the first piece, so it must be listed right after its parent and before the
        // parent's next sibling.
        WallPiece nested = RunWorld.Piece(new Vector3(0.5f, 2, 10), 5f, wall: first.SceneObject);
        WallPiece last = RunWorld.Piece(new Vector3(1, 1, 10), 5f, wall: wall.SceneObject);
        _world.Step();

        Assert.Equal([first, nested, last], wall.AllWallPieces);
        Assert.Equal([first, nested, last], wall.RemainingWallPieces);
        // The start positions follow the order of the pieces, so one index serves both lists.
        Assert.Equal([new Vector3(-1, 1, 10), new Vector3(0.5f, 2, 10), new Vector3(1, 1, 10)], wall.StartPoses);
        Assert.Same(wall, nested.ParentWall);
        Assert.Null(hidden.ParentWall);

        // Switched on too late to be collected, the piece has no parent wall. Breaking it must
        // neither throw nor change the wall's list.
        hidden.SceneObject.SetActive(true);
        hidden.Brake();
        Assert.Equal(3, wall.RemainingWallPieces.Count);
    }

    [Theory]
    [InlineData(100f, false)]      // level with the player: not ahead
    [InlineData(100.01f, true)]
    [InlineData(599.9f, true)]
    [InlineData(600f, false)]      // exactly 500 ahead
    public void The_live_wall_is_strictly_ahead_and_less_than_500_ahead(float wallZ, bool live)
    {
        // With the player at z 100 the rows put the wall 0, 0.01, 499.9 and 500 ahead. Both ends
        // of the range are excluded.
        SceneObject player = RunWorld.Object("Player", new Vector3(0, 0, 100));
        Wall wall = MakeWall(wallZ, out SceneObject substitute);
        WallsManager manager = new SceneObject("Walls").AddComponent<WallsManager>();
        manager.Plr = player;
        _world.Step(2);

        Assert.Equal(live, wall.SceneObject.ActiveSelf);
        // Exactly one of the pair shows: the wall when it is live, its substitute when it is not.
        // With no wall in range, LastActiveWall stays null.
        Assert.Equal(!live, substitute.ActiveSelf);
        Assert.Equal(live ? wall : null, manager.LastActiveWall);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(8.001f, false)]
    public void A_passed_wall_is_switched_off_only_when_more_than_8_behind(float behind, bool stillOn)
    {
        SceneObject player = RunWorld.Object("Player", new Vector3(0, 0, 0));
        Wall wall = MakeWall(50, out SceneObject substitute);
        WallsManager manager = new SceneObject("Walls").AddComponent<WallsManager>();
        manager.Plr = player;
        _world.Step(2);
        Assert.True(wall.SceneObject.ActiveSelf);

        // The wall has to go live while ahead before it can be passed. The player then jumps to z
        // 58 or 58.001, and only the second is more than 8 beyond the wall.
        player.Transform.Position = new Vector3(0, 0, 50 + behind);
        _world.Step();

        Assert.Equal(stillOn, wall.SceneObject.ActiveSelf);
        // The substitute stays hidden even when the passed wall is switched off, and the manager
        // still remembers that wall as its last active one.
        Assert.False(substitute.ActiveSelf);
        Assert.Same(wall, manager.LastActiveWall);
    }

    [Fact]
    public void Of_two_walls_at_the_same_z_only_the_first_found_goes_live_and_the_nearest_wins()
    {
        SceneObject player = RunWorld.Object("Player", Vector3.Zero);
        // A and B tie at 30 ahead, and A, made first, wins. Far is also in range but is further
        // away, so it shows its substitute like B.
        Wall a = MakeWall(30, out SceneObject subA, "A");
        Wall b = MakeWall(30, out SceneObject subB, "B");
        Wall far = MakeWall(60, out SceneObject subFar, "Far");
        WallsManager manager = new SceneObject("Walls").AddComponent<WallsManager>();
        manager.Plr = player;
        _world.Step(2);

        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(subB.ActiveSelf);
        Assert.False(far.SceneObject.ActiveSelf);
        Assert.True(subFar.ActiveSelf);

        // At z 31 both near walls are 1 behind, so Far, 29 ahead, goes live. B never had its turn
        // and keeps its substitute, while A's substitute stays off because A was live.
        player.Transform.Position = new Vector3(0, 0, 31);
        _world.Step();
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.True(subB.ActiveSelf);
        Assert.True(far.SceneObject.ActiveSelf);
        Assert.False(subA.ActiveSelf);
        Assert.Same(far, manager.LastActiveWall);

        // Far is now 5 behind and nothing lies ahead, so the last active wall must not be cleared.
        player.Transform.Position = new Vector3(0, 0, 65);
        _world.Step();
        Assert.Same(far, manager.LastActiveWall);
    }

    [Fact]
    public void A_wall_inactive_when_the_manager_starts_is_never_managed()
    {
        SceneObject player = RunWorld.Object("Player", Vector3.Zero);
        // At 20 ahead this wall would qualify by distance, so only its being inactive at the start
        // keeps it out.
        Wall hidden = MakeWall(20, out _);
        hidden.SceneObject.SetActive(false);
        WallsManager manager = new SceneObject("Walls").AddComponent<WallsManager>();
        manager.Plr = player;
        _world.Step(3);

        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.Null(manager.LastActiveWall);
    }

    [Fact]
    public void Missing_substitute_and_player_are_warned_once_and_the_level_goes_on()
    {
        SceneObject o = RunWorld.Object("Bare wall", new Vector3(0, 0, 20));
        o.AddComponent<Wall>();
        new SceneObject("Walls").AddComponent<WallsManager>();
        // Five steps must still give just two warnings, one for each missing reference, so the
        // report is not repeated every frame. Each text names the object and the field to fill in.
        _world.Step(5);

        Assert.Equal(2, _world.Warnings.Count);
        Assert.Contains(_world.Warnings, w => w.Contains("'Bare wall'", StringComparison.Ordinal) && w.Contains("WallSubstitute", StringComparison.Ordinal));
        Assert.Contains(_world.Warnings, w => w.Contains("'Walls'", StringComparison.Ordinal) && w.Contains("Plr", StringComparison.Ordinal));
    }

    [Fact]
    public void Break_power_spreading_breaks_a_weak_piece_between_two_broken_ones()
    {
        Wall wall = MakeWall(10, out _);
        // The two end pieces are 0.5 to either side of the middle one. The strong piece is almost
        // as near but has hardness 50, and the aside piece is as weak as the middle one but about
        // 2 units from both ends. Spreading thus needs both closeness and low hardness.
        WallPiece left = RunWorld.Piece(new Vector3(-0.5f, 1, 10), 5f, wall: wall.SceneObject);
        WallPiece middle = RunWorld.Piece(new Vector3(0, 1, 10), 0.5f, wall: wall.SceneObject);
        WallPiece strong = RunWorld.Piece(new Vector3(0, 1.05f, 10), 50f, wall: wall.SceneObject);
        WallPiece right = RunWorld.Piece(new Vector3(0.5f, 1, 10), 5f, wall: wall.SceneObject);
        WallPiece aside = RunWorld.Piece(new Vector3(0, 3, 10), 0.5f, wall: wall.SceneObject);
        _world.Step();
        left.Brake();
        right.Brake();
        // The spread is given several steps to work, since only the two end pieces are broken by
        // hand.
        _world.Step(10);

        Assert.True(middle.broken);
        Assert.False(strong.broken);
        Assert.False(aside.broken);
        Assert.DoesNotContain(middle, wall.RemainingWallPieces);
    }
}
