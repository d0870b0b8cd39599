/*
 * Encodes the painted emblem as PNG and packs those PNGs into the two icon containers, all in
 * memory. WriteAll drives it: it hands Ico and Icns one caching function, so a size shared between
 * outputs is painted and compressed only once. The containers treat each image as opaque bytes and
 * only record its length and place. Byte order differs by format: PNG and .icns are big-endian,
 * .ico is little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tilvo.Desktop.Content.Icon;

/// <summary>
/// The icon files each platform wants, from the emblem: PNGs for the Linux desktop, an .ico for the Windows
/// executable and an .icns for the macOS bundle. Both containers hold PNG images, which every supported system reads.
/// </summary>
public static class IconFiles
{
    /// <summary>The PNG sizes of a desktop entry's icon theme.</summary>
    public static IReadOnlyList<int> PngSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes in the .ico (256 is the largest it can hold).</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entries: each type names one pixel size (the retina ones twice the point size).</summary>
    public static IReadOnlyList<(string Type, int Size)> IcnsEntries { get; } =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes <c>tilvo-N.png</c> for each size, <c>tilvo.ico</c> and <c>tilvo.icns</c> into a folder.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        // The three size lists overlap, and together they need just the eight sizes in PngSizes,
        // so the emblem is painted eight times, not once per entry.
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
                pngs[size] = png = EncodePng(size, size, EmblemPainter.Paint(size));
            return png;
        }
        foreach (int size in PngSizes)
            File.WriteAllBytes(Path.Combine(folder, $"tilvo-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "tilvo.ico"), Ico(IcoSizes, Png));
        File.WriteAllBytes(Path.Combine(folder, "tilvo.icns"), Icns(IcnsEntries, Png));
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes is not {width}x{height} RGBA.", nameof(rgba));
        using var raw = new MemoryStream();
        // The inner using block matters: disposing the stream flushes the last compressed data and
        // the zlib checksum into raw, which must be complete before it becomes the IDAT chunk.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte ahead of every row, so the uncompressed data is height
                // * (1 + width * 4) bytes.
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Ico(IReadOnlyList<int> sizes, Func<int, byte[]> png)
    {
        using var ico = new MemoryStream();
        var word = new byte[4];
        void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)v); ico.Write(word, 0, 2); }
        void U32(int v) { BinaryPrimitives.WriteInt32LittleEndian(word, v); ico.Write(word, 0, 4); }
        U16(0);
        U16(1); // icon
        U16(sizes.Count);
        // Image data starts after the 6-byte header and one 16-byte directory entry per size: with
        // seven sizes, the first image is at 6 + 112 = 118. Each entry then moves the offset on by
        // its image's length.
        int offset = 6 + 16 * sizes.Count;
        var images = new byte[sizes.Count][];
        for (int i = 0; i < sizes.Count; i++)
        {
            int size = sizes[i];
            if (size is < 1 or > 256)
                throw new ArgumentOutOfRangeException(nameof(sizes), size, "An .ico entry is 1 to 256 pixels.");
            images[i] = png(size);
            // Width and height are one byte each, where 0 means 256.
            ico.WriteByte((byte)(size == 256 ? 0 : size));
            ico.WriteByte((byte)(size == 256 ? 0 : size));
            ico.WriteByte(0); // no palette
            ico.WriteByte(0);
            U16(1);  // planes
            U16(32); // bits per pixel
            U32(images[i].Length);
            U32(offset);
            offset += images[i].Length;
        }
        // Must follow the order of the directory entries, since their offsets were summed in it.
        foreach (var image in images)
            ico.Write(image);
        return ico.ToArray();
    }

    public static byte[] Icns(IReadOnlyList<(string Type, int Size)> entries, Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            byte[] image = png(size);
            // The type has to be exactly four ASCII characters, as the field has no length of its
            // own.
            body.Write(Encoding.ASCII.GetBytes(type));
            // An entry's length counts its own 8 bytes of type and length: a 100-byte image is
            // recorded as 108. The file header below follows the same rule for the whole file.
            BinaryPrimitives.WriteInt32BigEndian(word, image.Length + 8);
            body.Write(word);
            body.Write(image);
        }
        var icns = new byte[body.Length + 8];
        Encoding.ASCII.GetBytes("icns", icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        body.ToArray().CopyTo(icns, 8);
        return icns;
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the CRC
    /// covers type and data, which is why the two are joined in one array first. Empty data is
    /// valid and gives the 12-byte IEND chunk.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Precomputes the CRC of each byte value, lowest bit first, so Crc32 can take a byte per step
    /// instead of a bit.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes affect the result. PNG also requires the
        // final inversion.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
