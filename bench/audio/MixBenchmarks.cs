using BenchmarkDotNet.Attributes;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Hosting;
using Drillway.Services.Sounds;

namespace Drillway.Bench.Audio;

/// <summary>
/// One second of the busiest moment: 20 effect voices (the drill's motor, grinding loop and bite, coins,
/// keys, an explosion, the win stinger) over the day's music, at the mix rate, in the mixer's
/// 512-frame blocks; against a plain loop adding the same samples of the same clips into a stereo
/// buffer with no interpolation, pan, buses, ramps or limiter. The goal is a mix under 1 % of a core
/// (10 ms per second of sound) and 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Rate = AudioModule.OutputRate;
    private const int Block = 512;

    private static readonly string[] Busy =
    [
        "motor", "drill-stone", "coin", "coin-2", "coin-3", "coin", "key", "key-2", "boom", "fanfare",
        "powerup", "rise", "whoosh", "bite-stone", "coin-4", "coin-5", "register", "chest", "tap", "toggle-on",
    ];

    private HeadlessHost _host = null!;
    private AudioMixer _mixer = null!;
    private readonly List<AudioSource> _sources = [];
    private float[][] _clips = null!;
    private readonly float[] _block = new float[Block * 2];

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        _host.Engine.Scenes.Register("Empty", () => { });
        _host.Engine.Scenes.LoadNow("Empty");
        SoundMix.Install();
        _mixer = new AudioMixer(Rate);
        SoundMix.Apply(_mixer);
        var clips = new List<float[]>();
        foreach (string name in Busy.Append(MusicRecipes.DayLoop(0)))
        {
            AudioClip clip = SoundRecipes.Get(name);
            AudioSource source = new SceneObject(name).AddComponent<AudioSource>();
            SoundMix.Place(source, SoundMix.RoleOf(clip), new RandomStream(1));
            // Every voice loops, so all 21 sound through the whole second.
            source.Loop = true;
            _sources.Add(source);
            _mixer.Start(source, clip, 0f);
            clips.Add(clip.Samples);
        }
        _clips = [.. clips];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainSum()
    {
        float[] block = _block;
        int offset = 0;
        for (int done = 0; done < Rate; done += Block)
        {
            Array.Clear(block);
            foreach (float[] clip in _clips)
            {
                int n = clip.Length;
                for (int i = 0; i < Block; i++)
                {
                    float s = clip[(offset + i) % n];
                    block[2 * i] += s;
                    block[2 * i + 1] += s;
                }
            }
            offset += Block;
        }
        return block[0];
    }

    [Benchmark]
    public float MixOneSecond()
    {
        for (int done = 0; done < Rate; done += Block)
        {
            _mixer.Mix(_block);
        }
        return _block[0];
    }
}
