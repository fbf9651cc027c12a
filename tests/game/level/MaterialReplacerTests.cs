/*
 * Gives renderers known materials, sets up a MaterialReplacer and steps the world so that its
 * start or timer does the work, then compares the slots. MaterialToReplace and ToReplaceWith are
 * paired by index, and the tests probe what that pairing does with duplicates, chains and missing
 * partners. The replacer's fields are set after it is added but before the first step.
 */
using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Tests.Run;

namespace Drillway.Tests.Level;

public sealed class MaterialReplacerTests : IDisposable
{
    private readonly RunWorld _world = new();
    private readonly Material _red = new("red", Color.Red);
    private readonly Material _blue = new("blue", new Color(0, 0, 1));
    private readonly Material _green = new("green", Color.Green);
    private readonly Material _grey = new("grey", new Color(0.5f, 0.5f, 0.5f));

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Renderer(SceneObject o, params Material[] slots)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = [.. slots];
        return r;
    }

    [Fact]
    public void The_first_listing_of_a_material_wins_and_unlisted_slots_and_inactive_children_keep_theirs()
    {
        SceneObject root = RunWorld.Object("Root", Vector3.Zero);
        MeshRenderer own = Renderer(root, _red, _grey);
        SceneObject hidden = RunWorld.Object("Hidden", Vector3.Zero, root);
        MeshRenderer hiddenRenderer = Renderer(hidden, _red);
        // Switched off before the replacer first runs, so its red slot must be passed over
        // although the object is a child of the root.
        hidden.SetActive(false);
        MaterialReplacer replacer = new SceneObject("Replacer").AddComponent<MaterialReplacer>();
        replacer.Root = root;
        // Red is listed twice, against blue and then green. The result is blue, so the pair at
        // index 0 decides and the one at index 1 is not reached.
        replacer.MaterialToReplace = [_red, _red];
        replacer.ToReplaceWith = [_blue, _green];
        replacer.ReplaceOnStart = true;
        _world.Step();

        Assert.Equal([_blue, _grey], own.SharedMaterials);
        Assert.Equal([_red], hiddenRenderer.SharedMaterials);
    }

    [Fact]
    public void A_timer_at_zero_replaces_in_the_first_frame_once()
    {
        SceneObject root = RunWorld.Object("Root", Vector3.Zero);
        MeshRenderer r = Renderer(root, _red);
        MaterialReplacer replacer = new SceneObject("Replacer").AddComponent<MaterialReplacer>();
        replacer.Root = root;
        // The pairs form a chain, red to blue and blue to green. Blue after the first frame shows
        // a slot is changed once per pass, and blue after the second shows the timer does not fire
        // again, as another pass would make it green.
        replacer.MaterialToReplace = [_red, _blue];
        replacer.ToReplaceWith = [_blue, _green];
        replacer.ReplaceOnTimer = true;
        _world.Step();

        Assert.Equal([_blue], r.SharedMaterials);
        Assert.False(replacer.ReplaceOnTimer);
        _world.Step();
        Assert.Equal([_blue], r.SharedMaterials);
    }

    [Fact]
    public void A_short_replacement_list_keeps_the_slot_and_warns_once()
    {
        SceneObject root = RunWorld.Object("Root", Vector3.Zero);
        MeshRenderer r = Renderer(root, _red, _blue);
        MaterialReplacer replacer = new SceneObject("Replacer").AddComponent<MaterialReplacer>();
        replacer.Root = root;
        replacer.MaterialToReplace = [_red, _blue];
        // Blue sits at index 1 and has no partner here, so its slot must stay as it is.
        replacer.ToReplaceWith = [_green];
        replacer.ReplaceOnStart = true;
        _world.Step();
        // A second pass by hand meets the still unpaired blue again, yet the warning count must
        // remain one.
        replacer.ReplaceMats();

        Assert.Equal([_green, _blue], r.SharedMaterials);
        Assert.Single(_world.Warnings);
    }
}
