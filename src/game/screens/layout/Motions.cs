using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Content;

namespace Drillway.Screens.Layout;

/// <summary>The screens' animations: the built-in pulse and pop, and a chest opening.</summary>
public static class Motions
{
    /// <summary>A built-in controller by name ("Pulse" throbs while "increase" holds, "Pop" springs up when enabled).</summary>
    public static AnimatorController BuiltIn(string name)
    {
        AnimationRecipes.Install();
        return Assets.Get<AnimatorController>(name);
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
