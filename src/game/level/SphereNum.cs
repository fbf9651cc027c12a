using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>Carries the labels of a row of ruler marks as level data; does nothing while playing.</summary>
public sealed class SphereNum : Component
{
    [LevelData]
    private List<Transform> spheres = [];

    [LevelData]
    private Color labelColor = Color.White;

    /// <summary>The labelled marks (read by tools, not by the game).</summary>
    public IReadOnlyList<Transform> Spheres => spheres;

    public Color LabelColor => labelColor;
}
