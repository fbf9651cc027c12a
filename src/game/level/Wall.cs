using System.Collections;
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>
/// A wall of pieces across the track. It remembers all its pieces, the ones still standing and where
/// each stood, and breaks a piece once the piece's hardness is worn below its gathered break power.
/// </summary>
public sealed class Wall : Component
{
    private const float minDist = 0.01f;
    private const float maxDist = 2f;
    private const float maxBrDist = 0.1f;
    private const float dmgPerPiece = 1f;

    /// <summary>Intact pieces gather no more power once they hold this much.</summary>
    private const float BreakPowerCap = 1.1f;

    /// <summary>Pieces examined per physics step by the spreading pass, whatever each one finds.</summary>
    private const int CursorStepsPerPhysicsStep = 15;

    public List<WallPiece> AllWallPieces = [];

    public List<WallPiece> RemainingWallPieces = [];

    public List<Vector3> StartPoses = [];

    public SceneObject? WallSubstitute;

    private List<BreakMapElement> BreakMap = [];

    private int _ci;

    protected override void OnStart()
    {
        AllWallPieces = [];
        RemainingWallPieces = [];
        StartPoses = [];
        BreakMap = [];
        _ci = 0;
        foreach (WallPiece piece in GetComponentsInChildren<WallPiece>())
        {
            AllWallPieces.Add(piece);
            RemainingWallPieces.Add(piece);
            StartPoses.Add(piece.Transform.Position);
            piece.ParentWall = this;
            BreakMap.Add(new BreakMapElement { Piece = piece });
        }
        // Spreading makes the thin bridges between drilled holes give way, so holes read as holes.
        StartSequence(CalcualteAll());
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < AllWallPieces.Count; i++)
        {
            WallPiece piece = AllWallPieces[i];
            if (!piece.broken && BreakMap[i].BreakPower > piece.Hardness)
            {
                piece.Brake();
            }
        }
    }

    /// <summary>Takes a broken piece off the remaining list; a piece not on it is ignored.</summary>
    public void PieceBroken(WallPiece WP)
    {
        RemainingWallPieces.Remove(WP);
    }

    /// <summary>
    /// Runs for as long as the wall is live: raises the break power of intact pieces lying midway
    /// between pairs of broken pieces, the nearer the pair the more.
    /// </summary>
    public IEnumerator CalcualteAll()
    {
        const float sqrMn = minDist * minDist;
        const float sqrMx = maxDist * maxDist;
        while (true)
        {
            yield return Wait.PhysicsStep;
            for (int step = 0; step < CursorStepsPerPhysicsStep; step++)
            {
                if (AllWallPieces.Count == 0)
                {
                    break;
                }
                SpreadFrom(_ci, sqrMn, sqrMx);
                _ci++;
                if (_ci >= AllWallPieces.Count)
                {
                    _ci = 0;
                }
            }
        }
    }

    private void SpreadFrom(int c, float sqrMn, float sqrMx)
    {
        if (!AllWallPieces[c].broken || BreakMap[c].calculated)
        {
            return;
        }
        BreakMap[c].calculated = true;
        Vector3 p = StartPoses[c];
        const float sqrBr = maxBrDist * maxBrDist;
        for (int j = 0; j < AllWallPieces.Count; j++)
        {
            if (j == c || RemainingWallPieces.Contains(AllWallPieces[j]))
            {
                continue;
            }
            float d2 = Vector3.DistanceSquared(StartPoses[j], p);
            float s = dmgPerPiece * Clamp01(1f - (MathF.Max(sqrMn, d2) - sqrMn) / (sqrMx - sqrMn));
            Vector3 mid = (p + StartPoses[j]) * 0.5f;
            for (int k = 0; k < AllWallPieces.Count; k++)
            {
                BreakMapElement record = BreakMap[k];
                if (AllWallPieces[k].broken || record.BreakPower >= BreakPowerCap)
                {
                    continue;
                }
                float e2 = Vector3.DistanceSquared(StartPoses[k], mid);
                record.BreakPower += s * Clamp01(1f - (MathF.Max(sqrMn, e2) - sqrMn) / (sqrBr - sqrMn));
            }
        }
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
