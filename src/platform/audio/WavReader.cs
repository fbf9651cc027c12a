/*
 * Turns the bytes of a WAV file into a mono AudioClip with samples from -1 to 1. ReadFile checks
 * existence and size before loading, then hands the bytes to Read, which walks the chunks, has
 * ReadFormat validate 'fmt ' and keeps a slice of 'data'. Decoding waits until the walk is over,
 * so those two chunks may come in either order. Decode then averages the channels of each frame,
 * with Sample converting one value at a time.
 */
using System.Buffers.Binary;

namespace Drillway.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files: PCM 8, 16, 24 or 32-bit integers and 32-bit floats, any channel count
/// (mixed down to mono). Every malformed file fails with a message naming the file and the fault.
/// </summary>
internal static class WavReader
{
    /// <summary>Larger files are not sound effects; refusing them keeps a bad path from eating memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new InvalidDataException($"'{path}': no such WAV file.");
        }
        if (info.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"'{path}': {info.Length} bytes is larger than the {MaxFileBytes} a sound may have.");
        }
        return Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    public static AudioClip Read(string name, ReadOnlySpan<byte> wav)
    {
        // The length test comes first, so the slices after it stay in range.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(name, "not a RIFF/WAVE file");
        }
        Format? format = null;
        ReadOnlySpan<byte> data = default;
        // Tells an empty 'data' chunk, which gives a clip without samples, from a missing one.
        bool haveData = false;
        int offset = 12;
        // Fewer than 8 leftover bytes cannot hold a chunk header and end the walk without an
        // error.
        while (offset + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            int body = offset + 8;
            // Compared unsigned, so a size above int.MaxValue is refused here and the casts to int
            // below cannot overflow.
            if (size > (uint)(wav.Length - body))
            {
                throw Bad(name, $"chunk '{Printable(id)}' at byte {offset} claims {size} bytes but only {wav.Length - body} remain (truncated file)");
            }
            ReadOnlySpan<byte> chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(name, chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }
        if (format is null)
        {
            throw Bad(name, "no 'fmt ' chunk");
        }
        if (!haveData)
        {
            throw Bad(name, "no 'data' chunk");
        }
        return new AudioClip(name, Decode(format.Value, data), format.Value.SampleRate);
    }

    private static Format ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        // The last field read, bits per sample, ends at byte 16.
        if (chunk.Length < 16)
        {
            throw Bad(name, $"'fmt ' chunk of {chunk.Length} bytes is shorter than 16");
        }
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 26)
            {
                throw Bad(name, "extensible 'fmt ' chunk without its sub-format");
            }
            // The first two bytes of the sub-format GUID are the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (channels < 1)
        {
            throw Bad(name, "zero channels");
        }
        if (rate < 1 || rate > 768_000)
        {
            throw Bad(name, $"sample rate {rate} is outside 1 to 768000");
        }
        // By now an extensible tag has been replaced by its sub-format's, so both kinds of header
        // pass the same test.
        bool supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits == 32);
        if (!supported)
        {
            throw Bad(name, $"format {tag} with {bits} bits per sample is not supported (PCM 8/16/24/32 or float 32)");
        }
        return new Format(tag == FormatFloat, channels, (int)rate, bits / 8);
    }

    private static float[] Decode(Format f, ReadOnlySpan<byte> data)
    {
        // ReadFormat guarantees at least one channel and one byte, so the division below never
        // meets zero; 65535 channels of 4 bytes still fit an int.
        int frameBytes = f.Channels * f.BytesPerSample;
        // A trailing partial frame is dropped, as players do.
        int frames = data.Length / frameBytes;
        var samples = new float[frames];
        for (int frame = 0; frame < frames; frame++)
        {
            float sum = 0f;
            int at = frame * frameBytes;
            for (int c = 0; c < f.Channels; c++, at += f.BytesPerSample)
            {
                sum += Sample(f, data.Slice(at, f.BytesPerSample));
            }
            // Stereo 0.5 and -0.25 give 0.125. The clamp matters for float files, whose samples
            // may exceed 1.
            samples[frame] = Math.Clamp(sum / f.Channels, -1f, 1f);
        }
        return samples;
    }

    private static float Sample(Format f, ReadOnlySpan<byte> b)
    {
        if (f.IsFloat)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(b);
            // A NaN or infinity would spoil the whole frame's sum, so it counts as silence.
            return float.IsFinite(v) ? v : 0f;
        }
        // 8-bit samples are unsigned around 128: 0 gives -1 and 128 gives 0. The 24-bit case fills
        // the top three bytes of an int, then shifts back to extend the sign: FF FF FF becomes -1,
        // not 16777215.
        return f.BytesPerSample switch
        {
            1 => (b[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            3 => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    /// <summary>
    /// Replaces bytes outside printable ASCII with '?', keeping error messages readable when the
    /// chunk id is garbage.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++)
        {
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }
        return new string(chars);
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV '{name}': {why}.");

    /// <summary>
    /// ReadFormat builds it after its checks, so BytesPerSample is 1 to 4, and 4 whenever IsFloat
    /// is set.
    /// </summary>
    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int BytesPerSample);
}
