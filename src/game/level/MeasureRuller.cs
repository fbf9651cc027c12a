/*
 * Copies measureSphere to boreman's current position at one-second intervals, so the gaps between
 * marks show the distance covered per second.
 */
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
            // Waiting first puts the first mark about one second after the start and the last
            // about 25.
            yield return OneSecond;
            // A missing reference costs only this mark; the loop checks again after the next wait.
            if (LevelDataWarnings.Require(boreman, this, nameof(boreman)) &&
                LevelDataWarnings.Require(measureSphere, this, nameof(measureSphere)))
            {
                SceneObject mark = SceneObject.Instantiate(measureSphere!);
                mark.Transform.SetPositionAndRotation(boreman!.Position, Quaternion.Identity);
            }
        }
    }
}
