using System.Numerics;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Level.Build;

/// <summary>
/// Walls of pieces, each with its cheap stand-in (one slab per column, shown until the wall comes
/// near), and the soft blocks of the bonus stretch.
/// </summary>
internal static class LevelWalls
{
    private static readonly Vector3 PieceSize = new(LevelGeometry.Piece - 0.02f, 0f, 0.5f);

    /// <param name="rows">Rows top to bottom, as the file writes them.</param>
    public static void Wall(int index, float z, string[] rows, ContentLibrary library)
    {
        SceneObject wall = LevelParts.Node($"Wall {index}", new Vector3(0f, 0f, z));
        SceneObject standIn = LevelParts.Node($"Wall {index} stand-in", new Vector3(0f, 0f, z));
        int height = rows.Length;
        for (int c = 0; c < LevelGeometry.Columns; c++)
        {
            int top = 0;
            PieceKind hardest = default;
            bool any = false;
            for (int r = 0; r < height; r++)
            {
                // Row r from the ground up is the file's row counted from the bottom.
                if (!PieceKind.TryGet(rows[height - 1 - r][c], out PieceKind kind))
                {
                    continue;
                }
                top = r + 1;
                if (!any || kind.Rank > hardest.Rank)
                {
                    hardest = kind;
                }
                any = true;
                Piece(library, kind, $"{kind.Name} {c}-{r}", new Vector3(LevelGeometry.ColumnX(c), LevelGeometry.Piece / 2f + r * LevelGeometry.Piece, 0f), wall.Transform);
            }
            if (any)
            {
                float columnHeight = top * LevelGeometry.Piece;
                LevelParts.Mesh(standIn.Transform, $"Column {c}", "Box", hardest.Material,
                    new Vector3(LevelGeometry.ColumnX(c), columnHeight / 2f, 0f), PieceSize with { Y = columnHeight - 0.02f });
            }
        }
        wall.AddComponent<Wall>().WallSubstitute = standIn;
        standIn.SetActive(false);
    }

    /// <summary>Blocks of soft pieces across the middle of the bonus stretch; the drill eats through them until it is spent.</summary>
    public static void BonusBlocks(int firstIndex, float z0, int count, ContentLibrary library)
    {
        PieceKind.TryGet('W', out PieceKind wood);
        PieceKind.TryGet('S', out PieceKind stone);
        for (int b = 0; b < count; b++)
        {
            float z = z0 + b * LevelGeometry.BonusSpacing;
            PieceKind kind = b % 2 == 0 ? wood : stone;
            SceneObject block = LevelParts.Node($"Bonus block {b + 1}", new Vector3(0f, 0f, z));
            for (int depth = 0; depth < 3; depth++)
            {
                for (int c = 3; c < 7; c++)
                {
                    for (int r = 0; r < LevelGeometry.BonusRows; r++)
                    {
                        Piece(library, kind, $"bonus {c}-{r}-{depth}",
                            new Vector3(LevelGeometry.ColumnX(c), LevelGeometry.Piece / 2f + r * LevelGeometry.Piece, -depth * 0.5f), block.Transform);
                    }
                }
            }
            SceneObject standIn = LevelParts.Node($"Bonus block {b + 1} stand-in", new Vector3(0f, 0f, z));
            const float Height = LevelGeometry.BonusRows * LevelGeometry.Piece;
            LevelParts.Mesh(standIn.Transform, "Block", "Box", kind.Material, new Vector3(0f, Height / 2f, -0.5f), new Vector3(4 * LevelGeometry.Piece, Height, 1.5f));
            block.AddComponent<Wall>().WallSubstitute = standIn;
            standIn.SetActive(false);
            // A painted marker on the track shows how far the drill got.
            SceneObject mark = LevelParts.Node($"Bonus mark {b + 1}", new Vector3(LevelGeometry.TrackHalf - 0.6f, 0.02f, z + 1.2f));
            LevelParts.Mesh(mark.Transform, "Plate", "Box", "Bonus", Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), shadows: false);
        }
    }

    private static void Piece(ContentLibrary library, PieceKind kind, string name, Vector3 position, Transform wall)
    {
        SceneObject piece = library.Build(kind.Template, wall);
        piece.Name = name;
        piece.Transform.LocalPosition = position;
    }
}
