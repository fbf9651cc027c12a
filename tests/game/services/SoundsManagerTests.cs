/*
 * Exercises SoundsManager's bank lookup and the life of its emitters in a small scene. The
 * constructor builds that scene for each test: an emitter template, the manager and a tagged main
 * camera, then one step. Tests make emitters through the static methods, advance frames with
 * _game.Step, and read the static SoundsManager.Sounds to see which ones the manager's sweep has
 * kept. An emitter leaves the list when its sound is over, its lifespan runs out or its object
 * goes, depending on how it was created.
 */
using System.Numerics;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Render;
using Drillway.Services;

namespace Drillway.Tests.Services;

public sealed class SoundsManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SoundsManager _sounds;
    private readonly SceneObject _camera;

    // 0.09 s: still playing after five frames of 1/60 s, ended in the sixth.
    private static readonly AudioClip Short = new("short", new float[3969], 44100);

    public SoundsManagerTests()
    {
        // The volume is set to an unusual 0.5 so that a test can tell whether an emitter took over
        // the template's settings.
        SceneObject template = SceneObject.CreateTemplate("Emitter");
        template.AddComponent<AudioSource>().Volume = 0.5f;
        _sounds = new SceneObject("Sounds").AddComponent<SoundsManager>();
        _sounds.EmitterTemplate = template;
        // The tag is what marks this as the main camera for PlayOnMainCamera.
        _camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        _camera.AddComponent<Camera>();
        // Away from the origin, so an emitter that was never moved to its parent would be noticed.
        _camera.Transform.Position = new Vector3(1f, 2f, 3f);
        // Lets the manager start before a test creates emitters. A starting manager is expected to
        // empty Sounds, so an emitter made earlier could vanish from the list.
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Ten milliseconds of silence; the bank tests compare clips by reference, so the content does
    /// not matter.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[441], 44100);

    [Theory]
    [InlineData("win")]
    [InlineData("WIN")]
    [InlineData("Win")]
    public void Bank_names_are_matched_ignoring_case(string asked)
    {
        AudioClip win = Clip("fanfare");
        // The other bank comes first, so taking whichever bank is first would fail.
        _sounds.SoundBanks = [new SoundBank { Name = "key", Clips = [Clip("k")] }, new SoundBank { Name = "win", Clips = [win] }];
        Assert.Same(win, SoundsManager.RandomClipFromBank(asked));
        Assert.Null(SoundsManager.RandomClipFromBank("nowhere"));
    }

    /// <summary>
    /// Lookup stops at the first name that matches. An empty bank there gives null and hides the
    /// filled one behind it, so the order of SoundBanks matters.
    /// </summary>
    [Fact]
    public void The_first_of_two_banks_that_differ_only_in_case_decides_even_when_empty()
    {
        _sounds.SoundBanks = [new SoundBank { Name = "Money", Clips = [] }, new SoundBank { Name = "money", Clips = [Clip("coin")] }];
        Assert.Null(SoundsManager.RandomClipFromBank("money"));
    }

    /// <summary>
    /// The number of recent clips held back is the smaller of 3 and one less than the bank size, so
    /// there is a candidate left for each draw. With four clips and three held back only one
    /// remains, and the draws settle into a fixed cycle; with six, three are open each time.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(6, 3)]
    public void A_bank_gives_every_clip_and_none_of_the_last_few_again(int clips, int kept)
    {
        // Fixes the draws, so the check that all clips turn up in 300 tries gives the same answer
        // in each run.
        GameRandom.SetSeed(5);
        SoundBank bank = new() { Name = "tap", Clips = [.. Enumerable.Range(0, clips).Select(i => Clip("tap-" + i))] };
        _sounds.SoundBanks = [bank];
        AudioClip[] drawn = [.. Enumerable.Range(0, 300).Select(_ => SoundsManager.RandomClipFromBank("tap")!)];
        Assert.Equal(clips, drawn.Distinct().Count());
        for (int i = 1; i < drawn.Length; i++)
        {
            // The second bound keeps the look back inside the array during the first draws.
            for (int back = 1; back <= kept && back <= i; back++)
            {
                Assert.NotSame(drawn[i - back], drawn[i]);
            }
        }
    }

    [Fact]
    public void An_emitter_on_an_object_follows_it_and_keeps_the_template_settings()
    {
        SoundEmitter emitter = SoundsManager.CreateSpatialSoundOnObject(Short, -1, true, _camera)!;
        Assert.Same(_camera.Transform, emitter.GO!.Transform.Parent);
        Assert.Equal(_camera.Transform.Position, emitter.GO.Transform.Position);
        Assert.True(emitter.AS!.IsPlaying);
        Assert.Same(Short, emitter.AS.Clip);
        Assert.Equal(0.5f, emitter.AS.Volume);
        Assert.Same(emitter, Assert.Single(SoundsManager.Sounds));
        // A missing clip or object gives null and adds nothing to the list, which the last
        // assertion confirms.
        Assert.Null(SoundsManager.CreateSpatialSoundOnObject(null, -1, true, _camera));
        Assert.Null(SoundsManager.CreateSpatialSoundOnObject(Short, -1, true, null));
        Assert.Single(SoundsManager.Sounds);
    }

    [Fact]
    public void A_one_shot_goes_in_the_first_sweep_after_its_clip_stopped()
    {
        SoundEmitter emitter = SoundsManager.CreateSpatialSoundOnObject(Short, -1, true, _camera)!;
        _game.Step(5);
        Assert.True(emitter.AS!.IsPlaying);
        Assert.Contains(emitter, SoundsManager.Sounds);
        _game.Step();   // the play clock ends the clip at the start of this frame; its sweep follows
        Assert.False(emitter.AS.IsPlaying);
        Assert.Empty(SoundsManager.Sounds);
        Assert.False(emitter.GO!.IsAlive);
    }

    /// <summary>
    /// Removal asks whether the source is playing, not whether it has finished. With the kill flag
    /// set, a caller that passes startOnSpawn: false has to start the sound before the next sweep
    /// or the emitter is gone.
    /// </summary>
    [Fact]
    public void A_one_shot_that_was_never_started_goes_in_the_next_sweep()
    {
        SoundEmitter emitter = SoundsManager.CreateSpatialSoundOnObject(Short, -1, true, _camera, startOnSpawn: false)!;
        Assert.False(emitter.AS!.IsPlaying);
        _game.Step();
        Assert.Empty(SoundsManager.Sounds);
        Assert.False(emitter.GO!.IsAlive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_lifespan_counts_sweeps(int lifespan)
    {
        // One second outlasts the three frames at most stepped here, and the kill flag is off, so
        // only the lifespan can remove the emitter. With a lifespan of 3 it is still listed after
        // two steps and gone after the third.
        var longClip = new AudioClip("long", new float[44100], 44100);
        // Placed by position, the emitter has no parent; the vector gives the lowest and highest
        // pitch to draw from.
        SoundEmitter emitter = SoundsManager.CreateSpatialSoundOnPos(longClip, lifespan, false, new Vector3(5f, 0f, 0f), new Vector2(0.9f, 1.1f))!;
        Assert.Null(emitter.GO!.Transform.Parent);
        Assert.InRange(emitter.AS!.Pitch, 0.9f, 1.1f);
        _game.Step(lifespan - 1);
        Assert.Single(SoundsManager.Sounds);
        _game.Step();
        Assert.Empty(SoundsManager.Sounds);
        Assert.False(emitter.GO.IsAlive);
    }

    [Fact]
    public void An_emitter_whose_frames_and_sound_end_together_is_removed_once()
    {
        SoundEmitter emitter = SoundsManager.CreateSpatialSoundOnObject(Short, 1, true, _camera, startOnSpawn: false)!;
        // This one has neither a lifespan nor the kill flag, so it must survive. A second removal
        // for its neighbour could throw or take it out instead.
        SoundEmitter other = SoundsManager.CreateSpatialSoundOnObject(Short, -1, false, _camera)!;
        _game.Step();
        Assert.Equal([other], SoundsManager.Sounds);
        Assert.False(emitter.GO!.IsAlive);
    }

    [Fact]
    public void A_kept_looping_emitter_stays_until_its_object_goes()
    {
        SoundEmitter loop = SoundsManager.CreateSpatialSoundOnObject(Short, -1, false, _camera, startOnSpawn: false)!;
        // Loop is set before Play, which is why the emitter was created unstarted. Sixty frames
        // are a second, about eleven passes of the clip.
        loop.AS!.Loop = true;
        loop.AS.Play();
        _game.Step(60);
        Assert.Same(loop, Assert.Single(SoundsManager.Sounds));
        // The emitter is a child of the camera and goes with it; the list has to drop it although
        // no lifespan or kill flag applies.
        SceneObject.Destroy(_camera);
        _game.Step(2);
        Assert.Empty(SoundsManager.Sounds);
    }

    [Fact]
    public void Playing_a_bank_on_the_main_camera_is_one_call()
    {
        _sounds.SoundBanks = [new SoundBank { Name = "money", Clips = [Short] }];
        // Asks in another case than the bank's name, and leaves the rest to the defaults checked
        // below: removal when the sound ends, and no lifespan, written as -1.
        SoundEmitter emitter = SoundsManager.PlayOnMainCamera("Money")!;
        Assert.Same(_camera.Transform, emitter.GO!.Transform.Parent);
        Assert.True(emitter.KillOnSoundEnd);
        Assert.Equal(-1, emitter.lifespan);
        Assert.Null(SoundsManager.PlayOnMainCamera("fail"));
    }

    [Fact]
    public void The_list_starts_empty_when_the_manager_starts()
    {
        // Sounds is static and outlives a manager, so leftovers from an earlier one have to go.
        // This entry is added by hand and has no object behind it.
        SoundsManager.Sounds.Add(new SoundEmitter());
        new SceneObject("Other").AddComponent<SoundsManager>();
        _game.Step();
        Assert.Empty(SoundsManager.Sounds);
    }
}
