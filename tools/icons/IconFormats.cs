/*
 * Encodes raw RGBA pixels as PNG and packs finished PNGs into .ico and .icns containers, all in
 * memory. Png builds its file from chunks, each closed by a checksum from the shared CRC table.
 * Ico and Icns take PNGs keyed by pixel size, copy their bytes unchanged and skip sizes missing
 * from the dictionary. Neither checks that a picture's real dimensions match its key.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Drillway.Icons;

/// <summary>The icon's file formats: PNG, a Windows .ico and a macOS .icns, both holding PNG pictures.</summary>
public static class IconFormats
{
    /// <summary>Every size a desktop asks for: Linux menus, the Windows .ico, the macOS .icns.</summary>
    public static readonly int[] AllSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>
    /// Sets the order of the .ico entries. It ends at 256, the largest side a one-byte directory
    /// field can express.
    /// </summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The .icns types that hold a PNG of each pixel size (the @2x types share sizes with the plain ones).
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>An 8-bit RGBA PNG of <paramref name="rgba"/> (rows from the top).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must end
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Every PNG row starts with a filter byte; 0 means the pixels are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA. The three bytes left at zero select deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A .ico holding the PNGs of the sizes Windows shows (256 at most).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int[] sizes = IcoSizes.Where(pngs.ContainsKey).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Pictures follow the 6-byte header and 16 bytes per entry: with all seven sizes the first
        // starts at 6 + 112 = 118.
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            // A side of 256 doesn't fit in a byte, so the format writes it as 0.
            byte side = (byte)(size >= 256 ? 0 : size);
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }
        // Same order as the directory loop, or the offsets written there would point at the wrong
        // pictures.
        foreach (int size in sizes)
        {
            w.Write(pngs[size]);
        }
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>A .icns holding a PNG for every type macOS knows by size.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        // A size listed under two types is stored twice, as 32 is for icp5 and ic11.
        var entries = IcnsTypes.Where(t => pngs.ContainsKey(t.Size)).ToArray();
        int total = 8 + entries.Sum(e => 8 + pngs[e.Size].Length);
        var icns = new byte[total];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        int at = 8;
        foreach ((string type, int size) in entries)
        {
            byte[] png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            // An entry's length counts its own 8-byte header, and is big-endian, unlike the .ico
            // fields.
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(icns, at + 8);
            at += 8 + png.Length;
        }
        return icns;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(name);
        png.Write(data);
        // The checksum covers type and data but not the length. Feeding the first result into the
        // second call treats both arrays as one run; inversion comes only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One bit of CRC-32 division, low bit first, with the polynomial's bits reversed
                // to match.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Returns the running value without the final inversion, so calls can be chained.
    /// </summary>
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
