using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>
/// Keeps one wall live: the nearest one ahead of the player. Every other wall ahead shows its cheap
/// substitute; walls left well behind are switched off.
/// </summary>
public sealed class WallsManager : Component
{
    /// <summary>Walls further ahead than this are never made live.</summary>
    private const float LookAhead = 500f;

    /// <summary>How far behind the player a wall stays on, so its falling pieces are not cut off at once.</summary>
    private const float KeepBehind = 8f;

    private List<Wall> Walls = [];

    public SceneObject? Plr;

    public Wall? LastActiveWall;

    protected override void OnStart()
    {
        Walls = [];
        foreach (Wall wall in SceneObject.FindObjectsOfType<Wall>())
        {
            Walls.Add(wall);
            if (LevelDataWarnings.Require(wall.WallSubstitute, wall, "WallSubstitute"))
            {
                wall.WallSubstitute!.SetActive(true);
            }
            wall.SceneObject.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (!LevelDataWarnings.Require(Plr, this, "Plr"))
        {
            return;
        }
        float p = Plr!.Transform.Position.Z;
        float limit = p + LookAhead;
        Wall? best = null;
        for (int i = 0; i < Walls.Count; i++)
        {
            Wall w = Walls[i];
            if (!w.IsAlive)
            {
                continue;
            }
            float z = w.Transform.Position.Z;
            if (z < p - KeepBehind)
            {
                w.SceneObject.SetActive(false);
            }
            else if (z < limit && z > p)
            {
                best = w;
                limit = z;
            }
        }
        if (best is not null)
        {
            if (best.WallSubstitute is { IsAlive: true } substitute)
            {
                substitute.SetActive(false);
            }
            best.SceneObject.SetActive(true);
            LastActiveWall = best;
        }
    }
}
