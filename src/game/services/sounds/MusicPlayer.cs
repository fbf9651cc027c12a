using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Run;

namespace Drillway.Sounds;

/// <summary>
/// Plays the music: the menu's loop until a run starts, then the loop of the current day. A change
/// of loop is an equal-power crossfade that picks up the new loop at the same place in the bar (all
/// loops share one length and tempo), so the music never restarts, not even when a level reloads.
/// Lives on a manager object that survives level loads.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>Length of a crossfade between loops, in seconds.</summary>
    public float CrossfadeSeconds = 1.5f;

    /// <summary>Level of the music, 0 to 1, under the player's music volume.</summary>
    public float Volume = 1f;

    private AudioSource? _current;
    private AudioSource? _previous;
    private float _fade = 1f;
    private static WorldRef<CharController> _runner;

    /// <summary>The loop playing, or fading in, now; null before the first frame.</summary>
    public string? Playing { get; private set; }

    protected override void OnStart()
    {
        _current = MakeSource();
        _previous = MakeSource();
    }

    private AudioSource MakeSource()
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Bus = AudioBus.Music;
        source.Volume = 0f;
        return source;
    }

    protected override void OnFrame()
    {
        if (_current is null || _previous is null)
        {
            return;
        }
        string wanted = WantedLoop();
        if (wanted != Playing)
        {
            Switch(wanted);
        }
        _fade = MathF.Min(1f, _fade + Time.DeltaTime / MathF.Max(0.01f, CrossfadeSeconds));
        float volume = Math.Clamp(Volume, 0f, 1f);
        _current.Volume = volume * MathF.Sin(_fade * MathF.PI / 2f);
        _previous.Volume = volume * MathF.Cos(_fade * MathF.PI / 2f);
        if (_fade >= 1f && _previous.IsPlaying)
        {
            _previous.Stop();
        }
    }

    /// <summary>The day's loop while a run is under way (started, finished or lost), else the menu's.</summary>
    private static string WantedLoop()
    {
        CharController? runner = _runner.GetOrFind();
        bool running = runner is not null && (runner.MaxSpeed > 0f || runner.IsDead || runner.finished);
        if (!running)
        {
            return MusicRecipes.MenuLoop;
        }
        int day = PlayerProgress.Instance?.PlayerStats.currentDay ?? 0;
        return MusicRecipes.DayLoop(day);
    }

    private void Switch(string loop)
    {
        if (!Platform.Content.Assets.TryGet(loop, out AudioClip clip))
        {
            Log.Warning($"There is no music loop '{loop}'; the music stays as it is.");
            Playing = loop;
            return;
        }
        // Mid-crossfade, the loop fading out goes at once (over the mixer's short stop fade).
        (_previous, _current) = (_current!, _previous!);
        float at = _previous.IsPlaying ? _previous.Time % clip.Length : 0f;
        _current.Stop();
        _current.Clip = clip;
        _current.Volume = 0f;
        _current.Play();
        _current.Time = at;
        _fade = 0f;
        Playing = loop;
    }
}
