/*
 * Makes font files in memory for the tests that need a sound or a deliberately damaged one. Build
 * fills a table dictionary, lets the caller alter it, and Assemble then writes header, directory
 * and bodies from what is left.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tilvo.Desktop.Tests.Text;

/// <summary>
/// Builds the smallest TrueType file whose table directory and metric tables hold together: two empty glyphs,
/// one encoding. Enough for the file check; the loader would find no outlines in it.
/// </summary>
internal static class TestFont
{
    /// <summary>
    /// The change runs before offsets and lengths are computed, so the directory stays true to the
    /// altered tables. To damage the directory itself, cut the returned bytes.
    /// </summary>
    public static byte[] Build(Action<Dictionary<string, byte[]>>? change = null, uint version = 0x00010000)
    {
        // These sizes depend on each other: 'maxp' declares 2 glyphs, so 'loca' needs 3 entries,
        // and 12 bytes suffice even for long ones; 'hhea' declares 2 metrics of 4 bytes, which
        // fill 'hmtx'.
        var tables = new Dictionary<string, byte[]>
        {
            ["cmap"] = Bytes(0, 1, 3, 1, 0, 12, 4, 0),
            ["head"] = new byte[54],
            ["hhea"] = Hhea(metrics: 2),
            ["hmtx"] = new byte[8],
            ["maxp"] = Bytes(1, 0, 2),
            ["loca"] = Bytes(0, 0, 0, 0, 0, 0),
            ["glyf"] = [],
        };
        change?.Invoke(tables);
        return Assemble(version, tables);
    }

    /// <summary>Big-endian 16-bit words.</summary>
    public static byte[] Bytes(params ushort[] words)
    {
        var bytes = new byte[words.Length * 2];
        for (int i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i * 2), words[i]);
        return bytes;
    }

    public static byte[] Hhea(ushort metrics)
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), metrics);
        return hhea;
    }

    private static byte[] Assemble(uint version, Dictionary<string, byte[]> tables)
    {
        int directory = 12 + 16 * tables.Count;
        int size = directory;
        // Bodies are padded to four bytes, so 'head' with 54 takes 56. The loop below must round
        // alike, while each record keeps the unpadded length.
        foreach (var t in tables.Values)
            size += (t.Length + 3) & ~3;
        var file = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(file, version);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Count);
        int record = 12, at = directory;
        foreach (var (tag, body) in tables)
        {
            Encoding.ASCII.GetBytes(tag, file.AsSpan(record, 4));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)body.Length);
            body.CopyTo(file, at);
            record += 16;
            at += (body.Length + 3) & ~3;
        }
        return file;
    }
}
