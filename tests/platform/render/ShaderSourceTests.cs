using System.Text.RegularExpressions;
using Drillway.Platform.Render.Backend;

namespace Drillway.Platform.Tests.Render;

public sealed partial class ShaderSourceTests
{
    /// <summary>raylib's own mesh attributes (position, texture coordinates, normal, colour, tangent, ...) use slots 0 to 8.</summary>
    private const int FirstFreeSlot = 9;

    [Fact]
    public void Lit_and_depth_passes_read_instance_transforms_from_one_fixed_slot_clear_of_the_mesh_attributes()
    {
        // Both passes draw the same meshes; the per-instance binding one leaves on a mesh must not land
        // on an attribute the other reads, or pieces draw with broken normals.
        int lit = InstanceSlot(Shaders.LitVertex);
        int depth = InstanceSlot(Shaders.DepthVertex);

        Assert.Equal(lit, depth);
        Assert.True(lit >= FirstFreeSlot, $"instance transforms on slot {lit} overlap the mesh attributes");
        Assert.True(lit + 3 < 16, "a 4x4 matrix takes four slots, and GL guarantees only sixteen");
    }

    private static int InstanceSlot(string source)
    {
        Match match = InstanceDeclaration().Match(source);
        Assert.True(match.Success, "the instance transform has no fixed location");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"layout\s*\(\s*location\s*=\s*(\d+)\s*\)\s*in\s+mat4\s+instanceTransform")]
    private static partial Regex InstanceDeclaration();
}
