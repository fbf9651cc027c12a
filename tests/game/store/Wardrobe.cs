/*
 * Builds a SkinChanger whose three roots hold one empty child named after each store and chest
 * item. Root and Model create the objects, and each skin also gets a raised Head that carries an
 * AccessoryPoint.
 */
using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Store;

namespace Drillway.Tests.Store;

/// <summary>A bare character for tests: one empty child per catalogue item, an accessory point in every skin.</summary>
internal static class Wardrobe
{
    public static SkinChanger Build(SceneObject parent, ItemsManager items, float pointScale = 1f)
    {
        var character = new SceneObject("Character");
        character.Transform.SetParent(parent.Transform);
        SkinChanger changer = character.AddComponent<SkinChanger>();
        changer.SkinsRoot = Root(character, "Skins");
        changer.DrillRoot = Root(character, "Drills");
        changer.AccessoriesRoot = Root(character, "Accessories");
        foreach (StoredItem item in items.StoreSkins.Concat(items.ChestSkins))
        {
            // Each entry must have its Item set: the ! only silences the compiler, and a null here
            // throws.
            SceneObject skin = Model(changer.SkinsRoot, item.Item!.Name);
            SceneObject head = Model(skin.Transform, "Head");
            head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            // The single value fills x, y and z, so the default gives a modifier of (1, 1, 1).
            head.AddComponent<AccessoryPoint>().ScaleModifier = new Vector3(pointScale);
        }
        foreach (StoredItem item in items.StoreDrills.Concat(items.ChestDrills))
        {
            Model(changer.DrillRoot, item.Item!.Name);
        }
        foreach (StoredItem item in items.StoreAccessories.Concat(items.ChestAccessories))
        {
            Model(changer.AccessoriesRoot, item.Item!.Name);
        }
        return changer;
    }

    private static Transform Root(SceneObject character, string name) => Model(character.Transform, name).Transform;

    private static SceneObject Model(Transform parent, string name)
    {
        var o = new SceneObject(name);
        // The child takes its pose relative to the parent instead of being adjusted to hold its
        // world pose.
        o.Transform.SetParent(parent, keepWorldPose: false);
        return o;
    }
}
