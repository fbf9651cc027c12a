using System.Numerics;

namespace Drillway.Level.Build;

/// <summary>Sizes and places shared by the level check and the level builder.</summary>
internal static class LevelGeometry
{
    /// <summary>Grid step of wall pieces.</summary>
    public const float Piece = 0.7f;

    public const int Columns = 10;

    public const int MaxRows = 6;

    /// <summary>x of the first column's centre.</summary>
    public const float X0 = -(Columns - 1) * Piece / 2f;

    public const float TrackHalf = 3.5f;

    /// <summary>Where the builder's body may go across the track.</summary>
    public static readonly Vector2 XBounds = new(-2.75f, 2.75f);

    /// <summary>Far enough apart that the camera, about six metres behind the builder, is past one block before he reaches the next.</summary>
    public const float BonusSpacing = 7.5f;

    /// <summary>Chest high, so the camera looks over the block being drilled and keeps the builder in view.</summary>
    public const int BonusRows = 2;

    /// <summary>From the finish line to the first bonus block.</summary>
    public const float BonusStart = 8f;

    /// <summary>From the last bonus block to the bonus finish.</summary>
    public const float BonusEnd = 6f;

    public const int DefaultBonus = 8;

    public static float BonusFinish(float track, int bonus) => track + BonusStart + bonus * BonusSpacing + BonusEnd;

    public static float ColumnX(int column) => X0 + column * Piece;
}

/// <summary>
/// The piece kinds a wall row names: its letter, template and stand-in material. <see cref="Rank"/>
/// orders them soft to hard; a stand-in column takes the look of its hardest piece.
/// </summary>
internal readonly record struct PieceKind(char Letter, string Name, string Template, string Material, int Rank)
{
    public const char Open = '.';

    public static readonly PieceKind[] All =
    [
        new('W', "wood", "Piece_Wood", "Wood", 0),
        new('S', "stone", "Piece_Stone", "Stone", 1),
        new('M', "metal", "Piece_Metal", "Metal", 2),
    ];

    public static bool TryGet(char letter, out PieceKind kind)
    {
        foreach (PieceKind k in All)
        {
            if (k.Letter == letter)
            {
                kind = k;
                return true;
            }
        }
        kind = default;
        return false;
    }
}
