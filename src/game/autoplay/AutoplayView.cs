using System.Numerics;

namespace Drillway.Autoplay;

/// <summary>What a pickup or hazard is, as far as choosing a lane goes.</summary>
internal enum SpotKind
{
    Money,
    Key,
    Gate,
    Refill,
    Hazard,
}

/// <summary>A pickup or hazard seen on the track: where, what, and how much it gives (money, multiplier or health).</summary>
internal readonly record struct SpotView(Vector3 At, SpotKind Kind, float Amount);

/// <summary>A wall seen ahead: its line along the track and its unbroken pieces in <see cref="AutoplayView.Pieces"/>.</summary>
internal readonly record struct WallView(float Z, int FirstPiece, int PieceCount);

/// <summary>
/// What the built-in player took in of the track in one look: the nearest walls ahead with their
/// unbroken pieces where they stood then, and the pickups and hazards. A late player decides from an
/// old look, so a piece the drill has broken since, or a barrel that has moved, is seen as it was.
/// </summary>
internal sealed class AutoplayView
{
    public List<WallView> Walls { get; } = new(4);

    public List<PieceView> Pieces { get; } = new(96);

    public List<SpotView> Spots { get; } = new(32);

    public void Clear()
    {
        Walls.Clear();
        Pieces.Clear();
        Spots.Clear();
    }

    /// <summary>The pieces of one wall of this look.</summary>
    public ReadOnlySpan<PieceView> PiecesOf(WallView wall) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Pieces).Slice(wall.FirstPiece, wall.PieceCount);
}
