using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Drillway.Platform.Audio;

/// <summary>
/// Writes the master mix to a WAV file as it is made (32-bit float, stereo, at the mix rate), and
/// beside it a cue list of every sound started, with the output frame it starts on. With stems, each
/// bus is also written on its own (<c>NAME.effects.wav</c>, <c>NAME.loop.wav</c>, <c>NAME.music.wav</c>,
/// before the master gain and the limiter), so one run shows how the music sits under the effects.
/// The WAV headers are completed on <see cref="Dispose"/>.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private const int HeaderBytes = 58;

    private static readonly AudioBus[] StemBuses = [AudioBus.Effects, AudioBus.Loop, AudioBus.Music];

    private readonly WavStream _wav;
    private readonly WavStream[] _stems;
    private readonly StreamWriter _cues;
    private readonly List<PlayedSound> _played = [];
    private bool _closed;

    /// <exception cref="IOException">A file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">A file cannot be created.</exception>
    public AudioCapture(string path, int rate, bool stems = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        Rate = rate;
        CuesPath = System.IO.Path.ChangeExtension(Path, ".cues.tsv");
        var opened = new List<IDisposable>();
        try
        {
            _wav = new WavStream(Path, rate);
            opened.Add(_wav);
            _stems = stems ? new WavStream[StemBuses.Length] : [];
            for (int i = 0; i < _stems.Length; i++)
            {
                _stems[i] = new WavStream(StemPath(StemBuses[i]), rate);
                opened.Add(_stems[i]);
            }
            _cues = new StreamWriter(CuesPath, append: false) { NewLine = "\n" };
        }
        catch
        {
            foreach (IDisposable file in opened)
            {
                file.Dispose();
            }
            throw;
        }
        _cues.WriteLine("frame\tseconds\tclip\tbus");
    }

    public string Path { get; }

    /// <summary>The cue list: one line per sound started (frame, seconds, clip name, bus).</summary>
    public string CuesPath { get; }

    public int Rate { get; }

    /// <summary>Whether each bus is written to a file of its own too.</summary>
    public bool HasStems => _stems.Length > 0;

    /// <summary>Every sound started while capturing, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public long FramesWritten => _wav.DataBytes / 8;

    /// <summary>Where the stem of <paramref name="bus"/> is written: the capture's name with the bus's before the extension.</summary>
    public string StemPath(AudioBus bus) =>
        System.IO.Path.ChangeExtension(Path, "." + bus.ToString().ToLowerInvariant() + ".wav");

    internal void Write(ReadOnlySpan<float> stereo, AudioMixer mixer)
    {
        if (_closed)
        {
            return;
        }
        _wav.Write(stereo);
        for (int i = 0; i < _stems.Length; i++)
        {
            _stems[i].Write(mixer.BusBlock(StemBuses[i]));
        }
    }

    internal void Cue(PlayedSound sound)
    {
        if (_closed)
        {
            return;
        }
        _played.Add(sound);
        _cues.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sound.Frame}\t{sound.Frame / (double)Rate:0.0000}\t{sound.Clip}\t{sound.Bus}"));
    }

    /// <summary>Completes the headers and closes the files.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        _wav.Dispose();
        foreach (WavStream stem in _stems)
        {
            stem.Dispose();
        }
        _cues.Dispose();
    }

    /// <summary>One float stereo WAV file written as it grows; its header is completed on close.</summary>
    private sealed class WavStream : IDisposable
    {
        private readonly FileStream _file;
        private readonly int _rate;

        public WavStream(string path, int rate)
        {
            _rate = rate;
            _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
            _file.Write(Header(rate, 0));
        }

        public long DataBytes { get; private set; }

        public void Write(ReadOnlySpan<float> stereo)
        {
            _file.Write(MemoryMarshal.AsBytes(stereo));
            DataBytes += stereo.Length * sizeof(float);
        }

        public void Dispose()
        {
            _file.Position = 0;
            _file.Write(Header(_rate, DataBytes));
            _file.Dispose();
        }
    }

    /// <summary>RIFF header for IEEE float stereo, with the 'fact' chunk float files carry.</summary>
    private static byte[] Header(int rate, long dataBytes)
    {
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        Span<byte> s = h;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)rate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteUInt32LittleEndian(s[46..], data / 8);
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], data);
        return h;
    }
}
