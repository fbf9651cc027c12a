using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;

namespace Drillway.Store;

/// <summary>
/// Dresses a character with every model of the catalogue: a skins root at its feet, a drill root at
/// its hand and an accessories root, each holding copies named after the items, and a
/// <see cref="SkinChanger"/> that shows the equipped ones. A level's character asks for it by
/// carrying an empty child named <see cref="AnchorName"/> at its feet.
/// </summary>
public static class CharacterWardrobe
{
    /// <summary>The child of a character that is dressed when its level loads.</summary>
    public const string AnchorName = "Wardrobe";

    /// <summary>Dresses every run character of the loaded level that carries a wardrobe anchor and is not dressed yet.</summary>
    public static void DressLevelCharacters()
    {
        foreach (Run.CharController character in SceneObject.FindObjectsOfType<Run.CharController>())
        {
            Transform? anchor = FindDescendant(character.Transform, AnchorName);
            if (anchor is null || anchor.SceneObject.GetComponent<SkinChanger>() is not null)
            {
                continue;
            }
            SkinChanger changer = Dress(anchor.SceneObject);
            // Each skin moves with the builder animation; the store's preview stands still without one.
            if (Assets.TryGet("Builder", out AnimatorController builder))
            {
                for (int i = 0; i < changer.SkinsRoot!.ChildCount; i++)
                {
                    changer.SkinsRoot.GetChild(i).SceneObject.AddComponent<Animator>().Controller = builder;
                }
            }
            SkinAnimatorSync sync = anchor.SceneObject.AddComponent<SkinAnimatorSync>();
            sync.Source = character.Animtr;
            sync.Changer = changer;
        }
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }
            Transform? deeper = FindDescendant(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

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
