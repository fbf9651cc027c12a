using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Progress;

namespace Drillway.Store;

/// <summary>
/// Makes a character model wear one skin, one drill and one accessory by item name: every model is
/// already a child of the character; the chosen one is shown and the others hidden.
/// </summary>
public sealed class SkinChanger : Component
{
    public Transform? AccessoriesRoot;

    public Transform? SkinsRoot;

    public Transform? DrillRoot;

    public Dictionary<string, Transform> accessories = new(StringComparer.Ordinal);

    private bool _mapped;

    protected override void OnStart()
    {
        MapAccessories();
        SetAll();
    }

    private void MapAccessories()
    {
        if (_mapped || AccessoriesRoot is null)
        {
            return;
        }
        _mapped = true;
        for (int i = 0; i < AccessoriesRoot.ChildCount; i++)
        {
            Transform child = AccessoriesRoot.GetChild(i);
            if (!accessories.TryAdd(child.SceneObject.Name, child))
            {
                Log.Warning($"'{Name}' has two accessories named '{child.SceneObject.Name}'; the first is used.");
            }
            child.SceneObject.SetActive(false);
        }
    }

    public void SetAll()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        if (stats is null)
        {
            return;
        }
        SetSkin(stats.currentSkin);
        SetDrill(stats.currentDrill);
    }

    public void SetSkin(string needSkin)
    {
        ShowOnly(SkinsRoot, needSkin);
        // A run character throws the ragdoll of the skin it wears now, not of the one it started in.
        GetComponent<Run.CharController>()?.ReinitRigidBodies();
        SetAccessory(PlayerProgress.Instance?.PlayerStats?.accessory ?? "");
    }

    /// <summary>The skin worn now: the first shown child of <see cref="SkinsRoot"/> (<see cref="SetSkin"/> shows one), or null.</summary>
    public Transform? WornSkin
    {
        get
        {
            if (SkinsRoot is null)
            {
                return null;
            }
            for (int i = 0; i < SkinsRoot.ChildCount; i++)
            {
                Transform skin = SkinsRoot.GetChild(i);
                if (skin.SceneObject.ActiveSelf)
                {
                    return skin;
                }
            }
            return null;
        }
    }

    public void SetDrill(string drillName) => ShowOnly(DrillRoot, drillName);

    public void SetAccessory(string name)
    {
        MapAccessories();
        foreach (Transform model in accessories.Values)
        {
            model.SceneObject.SetActive(false);
        }
        AccessoryPoint? point = GetComponentInChildren<AccessoryPoint>();
        Transform? headgear = point?.Transform.Parent?.Find(ItemModels.Headgear);
        headgear?.SceneObject.SetActive(true);
        if (!accessories.TryGetValue(name, out Transform? accessory))
        {
            return;
        }
        if (point is null)
        {
            // A skin without a point cannot wear anything; leave the accessory hidden.
            return;
        }
        if (accessory.SceneObject.GetComponent<AccessoryFit>() is { TakesHeadgearOff: true })
        {
            // A crown or a hat sits on the hair, not floating above the skin's own hat.
            headgear?.SceneObject.SetActive(false);
        }
        accessory.SetParent(point.Transform, keepWorldPose: false);
        accessory.LocalScale = point.ScaleModifier;
        accessory.LocalPosition = Vector3.Zero;
        accessory.Rotation = point.Transform.Rotation;
        accessory.SceneObject.SetActive(true);
    }

    private static void ShowOnly(Transform? root, string name)
    {
        if (root is null)
        {
            return;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).SceneObject;
            child.SetActive(string.Equals(child.Name, name, StringComparison.Ordinal));
        }
    }
}
