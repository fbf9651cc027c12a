namespace Drillway.Level;

/// <summary>How much break power an intact piece has gathered from the broken pieces around it.</summary>
public sealed class BreakMapElement
{
    public float BreakPower;

    public WallPiece? Piece;

    public bool calculated;
}
