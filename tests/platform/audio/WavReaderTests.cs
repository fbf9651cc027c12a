/*
 * Checks how AudioClip reads WAV data, using files built in memory so that each header field can
 * be set, even to values that make no sense. Wav lays out the chunks and Int16s encodes the sample
 * bytes; the tests pass the result to AudioClip.FromWav and compare samples, rate and length, or
 * the error text. Only the last two tests go through LoadWav and the disk.
 */
using System.Buffers.Binary;
using System.Text;
using Drillway.Platform.Audio;

namespace Drillway.Platform.Tests.Audio;

public sealed class WavReaderTests
{
    /// <summary>A WAV file: a 'fmt ' chunk with the given fields, then the data bytes.</summary>
    private static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, byte[] data, bool withFmt = true, bool withData = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // A placeholder for the RIFF size, which is known only when all chunks are written; it is
        // filled in at offset 4 below.
        w.Write(0u);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // An unknown chunk with an odd size (padded) must be skipped.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // The size says 3 although 4 bytes follow, because the pad byte is not counted. A reader
        // that skips just 3 bytes would look for the next chunk one byte early.
        w.Write(3u);
        w.Write(new byte[] { 1, 2, 3, 0 });
        if (withFmt)
        {
            w.Write(Encoding.ASCII.GetBytes("fmt "));
            w.Write(16u);
            w.Write(format);
            w.Write(channels);
            w.Write(rate);
            // Bytes per second: 8000 Hz mono at 16 bits gives 8000 * 1 * 2 = 16000. The integer
            // division makes this 0 for the 4-bit case, which must be refused for its format
            // anyway.
            w.Write(rate * channels * (uint)(bits / 8));
            w.Write((ushort)(channels * bits / 8));
            w.Write(bits);
        }
        if (withData)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write((uint)data.Length);
            w.Write(data);
        }
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out the "RIFF" mark and the size field itself, 8 bytes together.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    private static byte[] Int16s(params short[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), values[i]);
        }
        return bytes;
    }

    [Fact]
    public void Reads_16_bit_mono_with_its_rate_and_length()
    {
        // Samples are scaled by 1/32768, so 16384 reads 0.5 and -32768 reads exactly -1.
        AudioClip clip = AudioClip.FromWav("beep", Wav(1, 1, 8000, 16, Int16s(0, 16384, -16384, -32768)));
        Assert.Equal("beep", clip.Name);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal([0f, 0.5f, -0.5f, -1f], clip.Samples);
        Assert.Equal(4 / 8000f, clip.Length);
    }

    [Fact]
    public void Mixes_stereo_to_mono_and_drops_a_trailing_partial_frame()
    {
        // Nine bytes hold two frames of four bytes and one left over. The first frame averages 0.5
        // and 0 to 0.25, the second -0.5 and -0.5 to -0.5.
        AudioClip clip = AudioClip.FromWav("st", Wav(1, 2, 44100, 16, [.. Int16s(16384, 0, -16384, -16384), 0x12]));
        Assert.Equal([0.25f, -0.5f], clip.Samples);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128 and 0 gives -1. The wider ones
    /// are signed and little-endian: 0x400000 out of 0x800000 is 0.5, and 0xC00000 is the same
    /// amount below zero.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 128, 255, 0 }, new[] { 0f, 127 / 128f, -1f })]
    [InlineData(24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    public void Reads_8_24_and_32_bit_integers(ushort bits, byte[] data, float[] expected)
    {
        Assert.Equal(expected, AudioClip.FromWav("x", Wav(1, 1, 1000, bits, data)).Samples);
    }

    [Fact]
    public void Reads_32_bit_floats_and_tames_out_of_range_values()
    {
        var data = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(data, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), 7f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(8), float.NaN);
        // Format 3 holds floats: 7 is clamped to 1 and NaN becomes 0, so neither reaches the
        // samples.
        Assert.Equal([0.25f, 1f, 0f], AudioClip.FromWav("f", Wav(3, 1, 1000, 32, data)).Samples);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        byte[] good = Wav(1, 1, 1000, 16, Int16s(1, 2));
        // Cutting two bytes leaves a data chunk that declares four bytes but holds two.
        byte[] truncated = good[..^2];
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "text", Encoding.ASCII.GetBytes("RIFF....AVI LIST"), "not a RIFF/WAVE file" },
            { "no fmt", Wav(1, 1, 1000, 16, Int16s(1), withFmt: false), "no 'fmt ' chunk" },
            { "no data", Wav(1, 1, 1000, 16, [], withData: false), "no 'data' chunk" },
            { "truncated", truncated, "truncated" },
            { "adpcm", Wav(2, 1, 1000, 4, [0]), "not supported" },
            { "12 bit", Wav(1, 1, 1000, 12, [0, 0]), "not supported" },
            { "no channels", Wav(1, 0, 1000, 16, [0, 0]), "zero channels" },
            { "zero rate", Wav(1, 1, 0, 16, [0, 0]), "sample rate 0" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_a_message_naming_the_file_and_the_fault(string name, byte[] bytes, string fault)
    {
        // Assert.Throws accepts this exact type only, so an index or argument exception escaping
        // from the parser fails the case.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(name, bytes));
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_a_missing_file_fails_clearly()
    {
        // A fresh GUID in the name ensures that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.wav");
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        Assert.Contains("no such WAV file", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loads_a_file_named_after_it()
    {
        string path = Path.Combine(Path.GetTempPath(), $"chime-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(1, 1, 22050, 16, Int16s(0, 100)));
        // The file is deleted even when an assertion throws, so failed runs leave nothing in the
        // temp folder.
        try
        {
            AudioClip clip = AudioClip.LoadWav(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(2, clip.Samples.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
