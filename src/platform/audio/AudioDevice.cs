using Drillway.Platform.Core;
using Raylib_cs;

namespace Drillway.Platform.Audio;

/// <summary>
/// The sound card through raylib: one stereo float stream, fed from the master mix the audio module
/// makes on game time, so no raylib Sound objects exist (invalid ones crash some raylib calls when
/// the device is missing). The mix waits in a small queue until the stream asks for a block.
/// </summary>
public sealed class AudioDevice : AudioBackend
{
    /// <summary>Frames per stream block: about 43 ms, enough to ride out a slow frame.</summary>
    private const int BlockFrames = 2048;

    /// <summary>An output that is not paced by a clock (a null sink) would ask for blocks forever.</summary>
    private const int MaxBlocksPerUpdate = 2;

    /// <summary>Frames the queue holds; when the game runs ahead of the card the oldest are dropped, so the delay stays short.</summary>
    private const int QueueFrames = BlockFrames * 3;

    private readonly float[] _queue = new float[QueueFrames * 2];
    private int _queueStart;
    private int _queued;
    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private AudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public override bool IsAudible => _open;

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
            AudioStream stream = Raylib.LoadAudioStream(AudioModule.OutputRate, 32, 2);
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

    public override void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            if (_queued == QueueFrames)
            {
                _queueStart = (_queueStart + 1) % QueueFrames;
                _queued--;
            }
            int at = (_queueStart + _queued) % QueueFrames * 2;
            _queue[at] = stereo[2 * i];
            _queue[at + 1] = stereo[2 * i + 1];
            _queued++;
        }
    }

    public override void Update()
    {
        if (!_open)
        {
            return;
        }
        for (int i = 0; i < MaxBlocksPerUpdate && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            Submit();
        }
    }

    /// <summary>Both halves of the stream start filled, so the first frames do not underrun.</summary>
    private void Prime()
    {
        Submit();
        Submit();
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Sends the next block of the queue; what the game has not mixed yet goes out as silence.</summary>
    private unsafe void Submit()
    {
        int take = Math.Min(_queued, BlockFrames);
        for (int i = 0; i < take; i++)
        {
            int at = (_queueStart + i) % QueueFrames * 2;
            _block[2 * i] = _queue[at];
            _block[2 * i + 1] = _queue[at + 1];
        }
        Array.Clear(_block, take * 2, (BlockFrames - take) * 2);
        _queueStart = (_queueStart + take) % QueueFrames;
        _queued -= take;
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
