/*
 * Checks how DrillController grinds the pieces it touches and how the DrillSpinner bit shows the
 * remaining health. Contacts are reported by calling ContactBegins and ContactEnds directly, and
 * the damage then follows from stepping the world, one frame at 1/60 s. The drill starts at health
 * 100 and deals 10 damage per second, which the expected numbers build on. Most tests step once
 * before the first touch, so the components have started.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Run;

namespace Drillway.Tests.Run;

public sealed class DrillTests : IDisposable
{
    private readonly RunWorld _world = new();
    private readonly DrillController _drill;
    private readonly DrillSpinner _spinner;

    public DrillTests()
    {
        SceneObject drillObject = RunWorld.Object("Drill", new Vector3(0, 1, 0));
        drillObject.AddComponent<SphereCollider>().IsTrigger = true;
        _spinner = RunWorld.Object("Bit", Vector3.Zero, drillObject).AddComponent<DrillSpinner>();
        _spinner.SizeConst = new Vector3(0.5f);
        _spinner.SizeFactor = new Vector3(1f);
        _drill = drillObject.AddComponent<DrillController>();
        _drill.Drill = _spinner;
        _drill.Health = 100f;
        _drill.Dmg = 10f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Creates a whole piece and reports it to the drill as touched. No damage is dealt here; that
    /// takes a later world step with the drill enabled.
    /// </summary>
    private WallPiece Touch(float hardness, float x = 0f, string tag = "stone")
    {
        WallPiece piece = RunWorld.Piece(new Vector3(x, 1, 1), hardness, tag, withBody: false);
        _drill.ContactBegins(piece.GetComponent<Collider>()!);
        return piece;
    }

    /// <summary>One second of frames at 1/60 s.</summary>
    private void OneSecond() => _world.Step(60);

    /// <summary>
    /// The cost adds up over the pieces: two pieces at multiplier 0.7 take 2 * 10 * 0.7 = 14 health
    /// in a second. The multiplier leaves the pieces' own loss alone, so each falls from 50 to 40.
    /// Shrinking compounds frame by frame, which is why the scale is a 60th power, about 0.905.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 10f)]
    [InlineData(2, 1f, 20f)]
    [InlineData(2, 0.7f, 14f)]
    public void Each_touched_piece_loses_Dmg_per_second_and_costs_the_drill_Dmg_times_the_multiplier(int pieces, float multiplier, float healthLost)
    {
        _world.Step();
        _drill.RecvDmgMultiplier = multiplier;
        var touched = new List<WallPiece>();
        for (int i = 0; i < pieces; i++)
        {
            touched.Add(Touch(50f, i));
        }
        OneSecond();

        Assert.Equal(100f - healthLost, _drill.Health, 0.01f);
        foreach (WallPiece piece in touched)
        {
            Assert.Equal(40f, piece.Hardness, 0.01f);
            Assert.Equal(MathF.Pow(1f - 0.1f / 60f, 60), piece.Transform.LocalScale.X, 1e-4f);
        }
    }

    /// <summary>
    /// Health 1 lasts about six frames at 10 per second, so the first second drains it. The second
    /// one must then change nothing.
    /// </summary>
    [Fact]
    public void At_health_zero_pieces_keep_their_hardness_and_size_and_health_never_goes_negative()
    {
        _drill.Health = 1f;
        _world.Step();
        WallPiece piece = Touch(50f);
        OneSecond();
        Assert.Equal(0f, _drill.Health);
        float hardness = piece.Hardness;
        Vector3 scale = piece.Transform.LocalScale;
        OneSecond();

        Assert.Equal(0f, _drill.Health);
        Assert.Equal(hardness, piece.Hardness);
        Assert.Equal(scale, piece.Transform.LocalScale);
        Assert.False(piece.broken);
    }

    [Fact]
    public void A_piece_breaks_in_the_frame_its_hardness_goes_negative_not_at_zero()
    {
        _world.Step();
        // Computed per frame just as the damage is, and doubled by adding, so two frames bring the
        // hardness to exactly 0 without a rounding rest. The third frame takes it below 0 and
        // breaks the piece.
        float perFrame = _drill.Dmg * (1f / 60f);
        WallPiece piece = Touch(perFrame + perFrame);
        _world.Step(2);
        Assert.Equal(0f, piece.Hardness);
        Assert.False(piece.broken);
        _world.Step();
        Assert.True(piece.broken);
        Assert.Equal(new Vector3(0.8f), piece.Transform.LocalScale);
        float health = _drill.Health;
        _world.Step(10);
        Assert.Equal(health, _drill.Health);
    }

    [Fact]
    public void A_broken_piece_entering_is_not_ground_and_leaving_ends_the_grinding()
    {
        _world.Step();
        WallPiece broken = RunWorld.Piece(new Vector3(0, 1, 1), 10f, withBody: false);
        broken.Brake();
        _drill.ContactBegins(broken.GetComponent<Collider>()!);
        Assert.Empty(_drill.ContactingPieces);

        WallPiece wood = Touch(50f, tag: "wood");
        // The same contact is reported a second time, yet the piece must be listed once, or it
        // would be ground twice per frame.
        _drill.ContactBegins(wood.GetComponent<Collider>()!);
        Assert.Single(_drill.ContactingPieces);
        _drill.ContactEnds(wood.GetComponent<Collider>()!);
        OneSecond();
        Assert.Empty(_drill.ContactingPieces);
        Assert.Equal(100f, _drill.Health);
    }

    /// <summary>
    /// Size is health / 100, and the bit's scale is SizeConst + SizeFactor * Size, so health 60
    /// gives 0.5 + 0.6 = 1.1.
    /// </summary>
    [Fact]
    public void The_bit_follows_health_up_at_once_and_down_at_250_per_second()
    {
        _drill.Health = 20f;
        _world.Step();
        Assert.Equal(0.2f, _spinner.Size, 1e-5f);

        _drill.Health = 60f;
        _world.Step();
        Assert.Equal(0.6f, _spinner.Size, 1e-5f);
        _world.Step(); // the bit sizes itself from the size it finds in its own frame
        Assert.Equal(new Vector3(1.1f), _spinner.Transform.LocalScale);

        _drill.Health = 10f;
        _world.Step(6); // 0.1 s: 25 health units
        Assert.Equal(0.35f, _spinner.Size, 1e-4f);
        // The remaining 25 units take another 0.1 s, or six frames; twenty leave room and show
        // that the size stops at 0.1.
        _world.Step(20);
        Assert.Equal(0.1f, _spinner.Size, 1e-5f);
    }

    /// <summary>
    /// Contacts are kept while the drill is off, but the grinding belongs to its frame update, so
    /// neither side loses anything.
    /// </summary>
    [Fact]
    public void A_disabled_drill_still_records_contacts_but_deals_no_damage()
    {
        _world.Step();
        _drill.Enabled = false;
        WallPiece piece = Touch(50f);
        OneSecond();

        Assert.Single(_drill.ContactingPieces);
        Assert.Equal(50f, piece.Hardness);
        Assert.Equal(100f, _drill.Health);
    }
}
