using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;

namespace Drillway.Services.Sounds;

/// <summary>
/// Plays the music: the menu's loop until a run starts, then the loop of the current day. A change
/// of loop is an equal-power crossfade that picks up the new loop at the same place in the bar (all
/// loops share one length and tempo), so the music never restarts, not even when a level reloads.
/// Each loop fades along its own curve from wherever it is, so a change in the middle of a
/// crossfade turns the fades round instead of jumping. The music never stops: during a run it sits
/// a few decibels under its level on the menus and end screens, so the effects lead; when a run
/// ends, in a win or a death, the stinger ducks it and it comes back up under the screen that
/// follows. Lives on a manager object that survives level loads.
/// </summary>
/// <remarks>
/// A loop takes about half a second to synthesize, too long for a frame: the menu's loop is made on a
/// worker while the game starts up, while the menu plays the day's loop is, and during the run of a
/// day's last level the next day's loop is, so neither a menu, a run nor a day change waits for one.
/// A run keeps the loop of the day it started in to its end (the win moves the position on before the
/// next level loads). Only the menu's loop, the day's and the next day's are kept: a loop of another
/// day is let go once it has faded out (6 MB each), and made again when its day comes round.
/// </remarks>
public sealed class MusicPlayer : Component
{
    /// <summary>Length of a crossfade between loops, in seconds.</summary>
    public float CrossfadeSeconds = 1.5f;

    /// <summary>Where the music sits while a run is under way, in decibels under its level on the menus.</summary>
    public float PlayDecibels = -4f;

    /// <summary>How long the music takes to move between its menu and play levels, in seconds.</summary>
    public float LevelChangeSeconds = 1f;

    /// <summary>Level of the music, 0 to 1, under the player's music volume.</summary>
    public float Volume = 1f;

    private readonly List<Layer> _layers = [];
    private float _level = 1f;
    private static WorldRef<CharController> _runner;

    /// <summary>The loop of the run under way, fixed when it starts; null on the menus.</summary>
    private string? _runLoop;

    /// <summary>Loops being made ahead on a worker, by name (clips are shared by every engine, and so is this).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> Preparing = new(StringComparer.Ordinal);

    /// <summary>The loop playing, or fading in, now; null before the first frame.</summary>
    public string? Playing { get; private set; }

    /// <summary>One loop's source and where it is on its fade: 0 silent, 1 full, moving toward <see cref="Rising"/>.</summary>
    private sealed class Layer(AudioSource source)
    {
        public readonly AudioSource Source = source;
        public float Fade;
        public bool Rising;
    }

    protected override void OnFrame()
    {
        CharController? runner = _runner.GetOrFind();
        string wanted = WantedLoop(runner);
        if (wanted == MusicRecipes.MenuLoop)
        {
            Prepare(RunLoop());
        }
        else if (NextDayLoop() is { } next)
        {
            Prepare(next);
        }
        if (wanted != Playing)
        {
            Switch(wanted);
        }
        float dt = Time.DeltaTime;
        float target = InPlay(runner) ? MathF.Pow(10f, Math.Clamp(PlayDecibels, -40f, 0f) / 20f) : 1f;
        _level = MathUtil.MoveTowards(_level, target, dt / MathF.Max(0.01f, LevelChangeSeconds));
        float step = dt / MathF.Max(0.01f, CrossfadeSeconds);
        float volume = Math.Clamp(Volume, 0f, 1f) * _level;
        foreach (Layer layer in _layers)
        {
            layer.Fade = layer.Rising ? MathF.Min(1f, layer.Fade + step) : MathF.Max(0f, layer.Fade - step);
            // Equal power: a loop rising and one falling at mirrored places sum to a steady level.
            layer.Source.Volume = volume * MathF.Sin(layer.Fade * MathF.PI / 2f);
            if (layer.Fade <= 0f && layer.Source.IsPlaying)
            {
                layer.Source.Stop();
                LetGoIfUnused(layer);
            }
        }
    }

    /// <summary>From the start of a run until it is won or lost: the stretch where the effects lead.</summary>
    private static bool InPlay(CharController? runner) =>
        runner is not null && runner.MaxSpeed > 0f && !runner.IsDead && !runner.bonusFinished;

    /// <summary>The loop of the run's day while a run is under way (started, finished or lost), else the menu's.</summary>
    private string WantedLoop(CharController? runner)
    {
        bool running = runner is not null && (runner.MaxSpeed > 0f || runner.IsDead || runner.finished);
        if (!running)
        {
            _runLoop = null;
            return MusicRecipes.MenuLoop;
        }
        return _runLoop ??= RunLoop();
    }

    /// <summary>The loop of the current day, which the next run plays.</summary>
    private static string RunLoop() => MusicRecipes.DayLoop(PlayerProgress.Instance?.PlayerStats.currentDay ?? 0);

    /// <summary>The next day's loop while the day's last level is played; null on other levels.</summary>
    private static string? NextDayLoop()
    {
        PlayerStats? stats = PlayerProgress.Instance?.PlayerStats;
        return stats is not null && SceneLoader.Instance?.NextAfter(stats.currentDay, stats.currentLevel) is { DayEnds: true } next
            ? MusicRecipes.DayLoop(next.Day)
            : null;
    }

    /// <summary>Lets a day's loop that has faded out go, unless this day or the next plays it.</summary>
    private void LetGoIfUnused(Layer layer)
    {
        string? loop = layer.Source.Clip?.Name;
        if (loop is null || loop == MusicRecipes.MenuLoop || loop == Playing || loop == _runLoop || loop == RunLoop() || loop == NextDayLoop())
        {
            return;
        }
        layer.Source.Clip = null;
        Preparing.TryRemove(loop, out _);
        Platform.Content.Assets.Forget<AudioClip>(loop);
    }

    /// <summary>Starts making the menu's loop on a worker, once: called as the content is installed, so the first menu need not wait for it.</summary>
    internal static void PrepareMenu() => Prepare(MusicRecipes.MenuLoop);

    /// <summary>Starts making <paramref name="loop"/> on a worker thread, once.</summary>
    private static void Prepare(string loop)
    {
        if (!Preparing.ContainsKey(loop))
        {
            Preparing.TryAdd(loop, Task.Run(() => Platform.Content.Assets.TryGet(loop, out AudioClip _)));
        }
    }

    private void Switch(string loop)
    {
        // A loop made ahead is waited for rather than made a second time; one whose making failed is
        // made again below, which reports the failure as usual.
        if (Preparing.TryGetValue(loop, out Task? made))
        {
            try
            {
                made.Wait();
            }
            catch (AggregateException)
            {
            }
        }
        if (!Platform.Content.Assets.TryGet(loop, out AudioClip clip))
        {
            Log.Warning($"There is no music loop '{loop}'; the music stays as it is.");
            Playing = loop;
            return;
        }
        Layer? chosen = null;
        Layer? idle = null;
        Layer? loudest = null;
        foreach (Layer layer in _layers)
        {
            if (layer.Source.IsPlaying && ReferenceEquals(layer.Source.Clip, clip))
            {
                chosen = layer;
            }
            else if (!layer.Source.IsPlaying)
            {
                idle ??= layer;
            }
            if (layer.Source.IsPlaying && (loudest is null || layer.Fade > loudest.Fade))
            {
                loudest = layer;
            }
            layer.Rising = false;
        }
        if (chosen is null)
        {
            // A loop still fading out is turned back up where it is; another starts at the bar's place.
            float at = loudest is not null ? loudest.Source.Time % clip.Length : 0f;
            chosen = idle ?? Add();
            chosen.Fade = 0f;
            chosen.Source.Clip = clip;
            chosen.Source.Volume = 0f;
            chosen.Source.Play();
            chosen.Source.Time = at;
        }
        chosen.Rising = true;
        Playing = loop;
    }

    private Layer Add()
    {
        AudioSource source = SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Bus = AudioBus.Music;
        source.Volume = 0f;
        var layer = new Layer(source);
        _layers.Add(layer);
        return layer;
    }
}
