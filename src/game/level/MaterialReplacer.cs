/*
 * Swaps materials below Root by looking up each renderer slot in MaterialToReplace and taking the
 * entry at the same index of ToReplaceWith. OnStart and the countdown in OnFrame both lead to
 * ReplaceMats, and either or both can be switched on. Missing level data is reported and leaves
 * the affected slots unchanged.
 */
using Drillway.Platform.Core;
using Drillway.Platform.Render;

namespace Drillway.Level;

/// <summary>Swaps shared materials on an object's renderers, at start and/or when a timer runs out.</summary>
public sealed class MaterialReplacer : Component
{
    public List<Material?> MaterialToReplace = [];

    public List<Material?> ToReplaceWith = [];

    public bool ReplaceOnStart;

    public bool ReplaceOnTimer;

    public float Timer;

    public SceneObject? Root;

    protected override void OnStart()
    {
        if (ReplaceOnStart)
        {
            ReplaceMats();
        }
    }

    protected override void OnFrame()
    {
        if (!ReplaceOnTimer)
        {
            return;
        }
        Timer -= Time.DeltaTime;
        if (Timer <= 0f)
        {
            ReplaceMats();
            // Timer stays at or below zero from here on, so without this reset the swap would run
            // again every frame.
            ReplaceOnTimer = false;
        }
    }

    /// <summary>Puts each listed material's replacement (its first listing counts) into every slot that holds it.</summary>
    public void ReplaceMats()
    {
        if (!LevelDataWarnings.Require(Root, this, nameof(Root)))
        {
            return;
        }
        foreach (MeshRenderer renderer in Root!.GetComponentsInChildren<MeshRenderer>())
        {
            List<Material> slots = renderer.SharedMaterials;
            for (int s = 0; s < slots.Count; s++)
            {
                // Each slot is looked up once per pass, so lists A, B and B, A exchange the two
                // materials instead of chaining.
                int i = MaterialToReplace.IndexOf(slots[s]);
                if (i < 0)
                {
                    continue;
                }
                // With three materials listed but two replacements, index 2 yields null and the
                // slot keeps its material.
                Material? replacement = i < ToReplaceWith.Count ? ToReplaceWith[i] : null;
                if (replacement is null)
                {
                    LevelDataWarnings.Report(this, $"ToReplaceWith[{i}]", "is missing");
                    continue;
                }
                slots[s] = replacement;
            }
            renderer.SharedMaterials = slots;
        }
    }
}
