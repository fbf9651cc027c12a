using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>
/// Dresses a character with every model of the catalogue: a skins root at its feet, a drill root at
/// its hand and an accessories root, each holding copies named after the items, and a
/// <see cref="SkinChanger"/> that shows the equipped ones.
/// </summary>
public static class CharacterWardrobe
{
    /// <summary>Where a skin's right hand holds the drill, from the character's feet.</summary>
    public static readonly Vector3 HandPosition = new(0.42f, 0.86f, 0.12f);

    public static SkinChanger Dress(SceneObject character, Vector3? hand = null)
    {
        Transform skins = Root(character, "Skins", Vector3.Zero);
        Transform drills = Root(character, "Drills", hand ?? HandPosition);
        Transform accessories = Root(character, "Accessories", Vector3.Zero);
        foreach (CatalogueEntry entry in GameCatalogue.Entries)
        {
            Transform parent = entry.Recipe.Type switch
            {
                StoredItemType.Skin => skins,
                StoredItemType.Drill => drills,
                _ => accessories,
            };
            SceneObject copy = SceneObject.Instantiate(entry.Model, parent);
            copy.Name = entry.Name;
            copy.SetActive(false);
        }
        SkinChanger changer = character.AddComponent<SkinChanger>();
        changer.SkinsRoot = skins;
        changer.DrillRoot = drills;
        changer.AccessoriesRoot = accessories;
        return changer;
    }

    private static Transform Root(SceneObject character, string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(character.Transform, keepWorldPose: false);
        root.Transform.LocalPosition = position;
        return root.Transform;
    }
}
