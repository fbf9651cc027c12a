using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Drillway.Platform.Audio;

/// <summary>
/// Writes the master mix to a WAV file as it is made (32-bit float, stereo, at the mix rate), and
/// beside it a cue list of every sound started, with the output frame it starts on. The WAV header
/// is completed on <see cref="Dispose"/>.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private const int HeaderBytes = 58;

    private readonly FileStream _wav;
    private readonly StreamWriter _cues;
    private readonly List<PlayedSound> _played = [];
    private long _dataBytes;
    private bool _closed;

    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be created.</exception>
    public AudioCapture(string path, int rate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        Rate = rate;
        CuesPath = System.IO.Path.ChangeExtension(Path, ".cues.tsv");
        _wav = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        _wav.Write(Header(rate, 0));
        _cues = new StreamWriter(CuesPath, append: false) { NewLine = "\n" };
        _cues.WriteLine("frame\tseconds\tclip\tbus");
    }

    public string Path { get; }

    /// <summary>The cue list: one line per sound started (frame, seconds, clip name, bus).</summary>
    public string CuesPath { get; }

    public int Rate { get; }

    /// <summary>Every sound started while capturing, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public long FramesWritten => _dataBytes / 8;

    internal void Write(ReadOnlySpan<float> stereo)
    {
        if (!_closed)
        {
            _wav.Write(MemoryMarshal.AsBytes(stereo));
            _dataBytes += stereo.Length * sizeof(float);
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

    /// <summary>Completes the header and closes both files.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        _wav.Position = 0;
        _wav.Write(Header(Rate, _dataBytes));
        _wav.Dispose();
        _cues.Dispose();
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
