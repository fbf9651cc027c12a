using System.Collections;
using System.Numerics;
using Drillway.Platform.Core;

namespace Drillway.Level;

/// <summary>Drops a mark at a moving object's position once a second, 25 times.</summary>
public sealed class MeasureRuller : Component
{
    private const int MarkCount = 25;

    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    [LevelData]
    private Transform? boreman = null;

    [LevelData]
    private SceneObject? measureSphere = null;

    protected override void OnStart()
    {
        StartSequence(MakeMark());
    }

    public IEnumerator MakeMark()
    {
        for (int i = 0; i < MarkCount; i++)
        {
            yield return OneSecond;
            if (LevelDataWarnings.Require(boreman, this, nameof(boreman)) &&
                LevelDataWarnings.Require(measureSphere, this, nameof(measureSphere)))
            {
                SceneObject mark = SceneObject.Instantiate(measureSphere!);
                mark.Transform.SetPositionAndRotation(boreman!.Position, Quaternion.Identity);
            }
        }
    }
}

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

/// <summary>Marks an effect object that authors remove by hand; does nothing while playing.</summary>
public sealed class PEDestoryTimed : Component
{
}
