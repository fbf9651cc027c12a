using System.Numerics;
using Drillway.Platform.Animation;

namespace Drillway.Screens;

/// <summary>The screens' small animations: a pulse while a number grows, the gift's pop, a chest opening.</summary>
public static class Motions
{
    /// <summary>Idle, and a looping swell while the bool "increase" holds.</summary>
    public static AnimatorController Increase(string path = "")
    {
        var idle = new AnimationClip { Name = "Idle", Loop = true, Length = 0.5f };
        idle.Tracks.Add(Track(path, (0f, 1f), (0.5f, 1f)));
        var grow = new AnimationClip { Name = "Grow", Loop = true, Length = 0.3f };
        grow.Tracks.Add(Track(path, (0f, 1f), (0.15f, 1.18f), (0.3f, 1f)));
        return new AnimatorController
        {
            Name = "Increase",
            DefaultState = "Idle",
            States = [new AnimatorState { Name = "Idle", Clip = idle }, new AnimatorState { Name = "Grow", Clip = grow }],
            Transitions =
            [
                new AnimatorTransition { From = "Idle", To = "Grow", Bool = ui_MoneyBar.IncreaseParameter, BoolValue = true, Duration = 0.1f },
                new AnimatorTransition { From = "Grow", To = "Idle", Bool = ui_MoneyBar.IncreaseParameter, BoolValue = false, Duration = 0.2f },
            ],
        };
    }

    /// <summary>One bounce of <paramref name="path"/>, played when the animator is enabled.</summary>
    public static AnimatorController Pop(string path = "", float peak = 1.35f, float length = 0.6f)
    {
        var pop = new AnimationClip { Name = "Pop", Loop = false, Length = length };
        pop.Tracks.Add(Track(path, (0f, 1f), (length * 0.35f, peak), (length * 0.6f, 0.92f), (length, 1f)));
        return new AnimatorController { Name = "Pop", DefaultState = "Pop", States = [new AnimatorState { Name = "Pop", Clip = pop }] };
    }

    /// <summary>The lid shrinks away and the reward grows in its place.</summary>
    public static AnimatorController ChestOpen(string lid, string reward)
    {
        var open = new AnimationClip { Name = "Open", Loop = false, Length = 0.5f };
        open.Tracks.Add(Track(lid, (0f, 1f), (0.12f, 1.15f), (0.3f, 0f), (0.5f, 0f)));
        open.Tracks.Add(Track(reward, (0f, 0f), (0.25f, 0f), (0.42f, 1.15f), (0.5f, 1f)));
        return new AnimatorController { Name = "ChestOpen", DefaultState = "Open", States = [new AnimatorState { Name = "Open", Clip = open }] };
    }

    private static TransformTrack Track(string path, params (float Time, float Scale)[] keys)
    {
        var track = new TransformTrack { Path = path };
        foreach ((float time, float scale) in keys)
        {
            track.Keys.Add(new TransformKey { Time = time, Scale = new Vector3(scale, scale, 1f) });
        }
        return track;
    }
}
