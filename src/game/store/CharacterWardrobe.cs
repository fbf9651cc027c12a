using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Progress;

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

    /// <summary>The character's child that holds its skin models.</summary>
    public const string SkinsContainer = "Body";

    /// <summary>Where the catalogue's drill looks sit on the working drill, from its own origin.</summary>
    public static readonly Vector3 DrillLookOffset = new(0f, -0.1f, -0.06f);

    /// <summary>Dresses every run character of the loaded level that is not dressed yet.</summary>
    public static void DressLevelCharacters()
    {
        foreach (Run.CharController character in SceneObject.FindObjectsOfType<Run.CharController>())
        {
            if (character.GetComponentInChildren<SkinChanger>(includeInactive: true) is null)
            {
                DressRunCharacter(character);
            }
        }
    }

    /// <summary>
    /// Dresses a level's character in place: its skins container gets every catalogue skin it does not
    /// hold yet beside its own rig (which keeps the ragdoll and the animator the run drives; each added
    /// skin gets the rig's ragdoll and an animator of its own), its working drill gets the
    /// catalogue's drill looks, and an accessories root joins it, all driven by one <see cref="SkinChanger"/>.
    /// </summary>
    public static SkinChanger? DressRunCharacter(Run.CharController character)
    {
        ArgumentNullException.ThrowIfNull(character);
        Transform? skins = FindChild(character.Transform, SkinsContainer);
        if (skins is null)
        {
            Log.Warning($"'{character.Name}' has no '{SkinsContainer}' child holding its skins; it wears its own model only.");
            return null;
        }
        Assets.TryGet("Builder", out AnimatorController builder);
        SceneObject? own = OwnRig(skins);
        List<RagdollPart> ragdoll = own is null ? [] : SkinRagdoll.PartsOf(own);
        List<string> heldJoints = own is null ? [] : EmptyJoints(own);
        foreach (CatalogueEntry entry in GameCatalogue.Entries)
        {
            if (entry.Recipe.Type != StoredItemType.Skin || FindChild(skins, entry.Name) is not null)
            {
                continue;
            }
            SceneObject skin = Copy(entry, skins);
            if (builder is not null)
            {
                skin.AddComponent<Animator>().Controller = builder;
            }
            // Whatever the character wears, its body is thrown on death as its own skin's is.
            SkinRagdoll.Rig(skin, ragdoll);
            HideHeldJoints(skin, heldJoints);
        }
        for (int i = 0; i < skins.ChildCount; i++)
        {
            SceneObject skin = skins.GetChild(i).SceneObject;
            if (skin.GetComponentInChildren<AccessoryPoint>(includeInactive: true) is null)
            {
                // The character's own skin gets a point at its head, so accessories can be worn on it too.
                Transform head = skin.Transform.Find("Head") ?? skin.Transform;
                var point = new SceneObject("AccessoryPoint");
                point.Transform.SetParent(head, keepWorldPose: false);
                point.AddComponent<AccessoryPoint>();
            }
        }

        // Every skin under one turning node, so the builder can face the camera without its body, which steers, turning.
        Transform turn = Root(skins, BuilderFacing.TurnNode, Vector3.Zero);
        while (skins.ChildCount > 1)
        {
            skins.GetChild(0).SetParent(turn, keepWorldPose: false);
        }

        var wardrobe = new SceneObject("Wardrobe");
        wardrobe.Transform.SetParent(character.Transform, keepWorldPose: false);
        Transform accessories = Root(wardrobe, "Accessories", Vector3.Zero);
        Transform drills = DrillLooks(character, wardrobe);
        foreach (CatalogueEntry entry in GameCatalogue.Entries)
        {
            if (entry.Recipe.Type == StoredItemType.Accessory)
            {
                Copy(entry, accessories);
            }
        }
        // On the character itself: the accessory point is looked for in the whole character.
        SkinChanger changer = character.SceneObject.AddComponent<SkinChanger>();
        changer.SkinsRoot = turn;
        changer.DrillRoot = drills;
        changer.AccessoriesRoot = accessories;
        BuilderFacing facing = wardrobe.AddComponent<BuilderFacing>();
        facing.Character = character;
        facing.Turn = turn;
        SkinAnimatorSync sync = wardrobe.AddComponent<SkinAnimatorSync>();
        sync.Character = character;
        sync.Source = character.Animtr;
        sync.Changer = changer;
        return changer;
    }

    /// <summary>The character's own rig: the first child of its skins container that has a ragdoll, or null.</summary>
    private static SceneObject? OwnRig(Transform skins)
    {
        for (int i = 0; i < skins.ChildCount; i++)
        {
            SceneObject skin = skins.GetChild(i).SceneObject;
            if (SkinRagdoll.PartsOf(skin).Count > 0)
            {
                return skin;
            }
        }
        return null;
    }

    /// <summary>The joints of the character's own rig that are no ragdoll part: the character's own arm (the drill arm) stands in for them.</summary>
    private static List<string> EmptyJoints(SceneObject rig)
    {
        var names = new List<string>();
        for (int i = 0; i < rig.Transform.ChildCount; i++)
        {
            SceneObject joint = rig.Transform.GetChild(i).SceneObject;
            if (joint.GetComponent<Rigidbody>() is null)
            {
                names.Add(joint.Name);
            }
        }
        return names;
    }

    /// <summary>
    /// Hides a worn skin's pieces at the joints the character holds itself, so the drill arm is not
    /// doubled by the skin's own arm, nor left standing when the body is thrown.
    /// </summary>
    private static void HideHeldJoints(SceneObject skin, List<string> joints)
    {
        foreach (string name in joints)
        {
            FindChild(skin.Transform, name)?.SceneObject.SetActive(false);
        }
    }

    private static Transform DrillLooks(Run.CharController character, SceneObject wardrobe)
    {
        SceneObject? drill = character.MyDrill?.SceneObject;
        if (drill is null)
        {
            return Root(wardrobe, "Drills", HandPosition);
        }
        List<MeshRenderer> own = drill.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Transform looks = Root(drill, "DrillLooks", DrillLookOffset);
        foreach (CatalogueEntry entry in GameCatalogue.Entries)
        {
            if (entry.Recipe.Type != StoredItemType.Drill)
            {
                continue;
            }
            if (entry.Name == drill.Name)
            {
                // The working drill is this item's own model: an empty look stands for it.
                var self = new SceneObject(entry.Name);
                self.Transform.SetParent(looks, keepWorldPose: false);
                continue;
            }
            Copy(entry, looks);
        }
        OwnDrillLook switcher = looks.SceneObject.AddComponent<OwnDrillLook>();
        switcher.OwnMeshes = own;
        switcher.Looks = looks;
        return looks;
    }

    private static SceneObject Copy(CatalogueEntry entry, Transform parent)
    {
        SceneObject copy = SceneObject.Instantiate(entry.Model, parent);
        copy.Name = entry.Name;
        copy.SetActive(false);
        return copy;
    }

    private static Transform? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).SceneObject.Name == name)
            {
                return root.GetChild(i);
            }
        }
        return null;
    }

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

    private static Transform Root(SceneObject parent, string name, Vector3 position) => Root(parent.Transform, name, position);

    private static Transform Root(Transform parent, string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, keepWorldPose: false);
        root.Transform.LocalPosition = position;
        return root.Transform;
    }
}
