using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Services;

namespace Drillway.Level;

/// <summary>An explosive barrel: the drill sets it off, and it leaves two explosion volumes and an effect.</summary>
public sealed class Explosive : Component
{
    /// <summary>How long the spent barrel stays before it is removed, seconds.</summary>
    private const float RemoveAfter = 0.2f;

    public SceneObject? ExplosionPref;

    public SceneObject? ExplosionPlayerPref;

    public SceneObject? explosionFX;

    public Vector3 Offset;

    [NotLevelData]
    public bool exploded;

    public void Explode()
    {
        exploded = true;
        Vector3 p = Transform.Position + Offset;
        if (LevelDataWarnings.Require(explosionFX, this, nameof(explosionFX)))
        {
            SceneObject fx = SceneObject.Instantiate(explosionFX!);
            fx.Transform.SetPositionAndRotation(p, Quaternion.Identity);
        }
        if (LevelDataWarnings.Require(ExplosionPref, this, nameof(ExplosionPref)))
        {
            SceneObject.Instantiate(ExplosionPref!).Transform.Position = p;
        }
        if (LevelDataWarnings.Require(ExplosionPlayerPref, this, nameof(ExplosionPlayerPref)))
        {
            SceneObject.Instantiate(ExplosionPlayerPref!).Transform.Position = p;
        }
        SoundsManager.PlayOnMainCamera("explosion");
        SceneObject.Destroy(SceneObject, RemoveAfter);
    }
}
