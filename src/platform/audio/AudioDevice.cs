using Drillway.Platform.Core;
using Raylib_cs;

namespace Drillway.Platform.Audio;

/// <summary>
/// The sound card through raylib: one mono float stream, fed each frame from our own mixer, so no
/// raylib Sound objects exist (invalid ones crash some raylib calls when the device is missing).
/// </summary>
public sealed class AudioDevice : AudioBackend
{
    public const int OutputRate = 44100;

    /// <summary>Frames per stream block: about 46 ms, enough to ride out a slow frame.</summary>
    private const int BlockFrames = 2048;

    /// <summary>An output that is not paced by a clock (a null sink) would ask for blocks forever.</summary>
    private const int MaxBlocksPerUpdate = 2;

    private readonly AudioMixer _mixer = new(OutputRate);
    private readonly float[] _block = new float[BlockFrames];
    private AudioStream _stream;
    private bool _open;

    private AudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public override bool IsAudible => _open;

    public AudioMixer Mixer => _mixer;

    /// <summary>Opens the default audio device, or returns null (and logs why) when there is none; pass the result to <see cref="AudioModule"/>.</summary>
    public static AudioDevice? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device: sound is silent.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            AudioStream stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The audio device refused a stream: sound is silent.");
                return null;
            }
            var device = new AudioDevice(stream);
            device.Prime();
            return device;
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"The audio library could not load ({e.Message}): sound is silent.");
            return null;
        }
    }

    public override void Start(AudioSource source, AudioClip clip, float seconds) => _mixer.Start(source, clip, seconds);

    public override void Stop(AudioSource source) => _mixer.Stop(source);

    public override void Seek(AudioSource source, float seconds) => _mixer.Seek(source, seconds);

    public override void Update()
    {
        if (!_open)
        {
            return;
        }
        for (int i = 0; i < MaxBlocksPerUpdate && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            Submit(AudioSettings.Gain);
        }
    }

    public override void SetPaused(bool paused)
    {
        if (!_open)
        {
            return;
        }
        if (paused)
        {
            Raylib.PauseAudioStream(_stream);
        }
        else
        {
            Raylib.ResumeAudioStream(_stream);
        }
    }

    /// <summary>Both halves of the stream start filled, so the first frames do not underrun.</summary>
    private void Prime()
    {
        Submit(0f);
        Submit(0f);
        Raylib.PlayAudioStream(_stream);
    }

    private unsafe void Submit(float gain)
    {
        _mixer.Mix(_block, gain);
        fixed (float* data = _block)
        {
            Raylib.UpdateAudioStream(_stream, data, BlockFrames);
        }
    }

    public override void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            Raylib.CloseAudioDevice();
        }
        base.Dispose();
    }
}
