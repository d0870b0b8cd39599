using System.Buffers.Binary;

namespace Tilvo.Desktop.Text;

/// <summary>
/// Checks a TrueType or OpenType file's table directory and the tables the font loader reads without bounds
/// checks. The loader trusts its input: a truncated or damaged file can take the process down inside native
/// code, so a file is handed to it only after this check. Glyph outlines themselves are not checked.
/// </summary>
public static class FontFileCheck
{
    // Nothing the interface would load comes near this; a larger file is not read into memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeTag = 0x74727565; // 'true'
    private const uint CffTag = 0x4F54544F;           // 'OTTO'
    private const uint CollectionTag = 0x74746366;    // 'ttcf'

    private const int DirectoryHeaderBytes = 12;
    private const int TableRecordBytes = 16;

    /// <summary>Why the file cannot be used as a font, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string? problem = Read(path, out var bytes);
        bytes?.Dispose();
        return problem;
    }

    /// <summary>
    /// Reads the file and checks what was read: null and the bytes (the caller's to dispose) when it can be used as
    /// a font, else why not. The bytes are what the font loader is then handed, so a file changed after the check is
    /// never loaded unchecked.
    /// </summary>
    public static string? Read(string path, out NativeBytes? bytes)
    {
        bytes = null;
        NativeBytes read;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return "it does not exist or is not a file";
            // Pipes and devices report no length, so they are turned away here before a read could block.
            if (info.Length < DirectoryHeaderBytes)
                return $"{info.Length} bytes is too short for a font";
            if (info.Length > MaxFileBytes)
                return $"{info.Length} bytes is too large for a font";
            read = NativeBytes.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"it cannot be read: {e.Message}";
        }
        if (Problem(read.Span) is { } problem)
        {
            read.Dispose();
            return problem;
        }
        bytes = read;
        return null;
    }

    /// <summary>Why these bytes cannot be used as a font, or null when they can.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < DirectoryHeaderBytes)
            return $"{data.Length} bytes is too short for a font";
        uint version = U32(data, 0);
        bool cff = version == CffTag;
        if (version == CollectionTag)
            return "it is a font collection, which cannot be loaded";
        if (version != TrueTypeVersion && version != AppleTrueTypeTag && !cff)
            return "it is not a TrueType or OpenType font";

        int tableCount = U16(data, 4);
        if (tableCount == 0)
            return "its table directory is empty";
        if (DirectoryHeaderBytes + (long)tableCount * TableRecordBytes > data.Length)
            return $"its table directory of {tableCount} tables runs past the end of the file";

        Span<Table> found = stackalloc Table[Required.Length];
        for (int i = 0; i < tableCount; i++)
        {
            int record = DirectoryHeaderBytes + i * TableRecordBytes;
            uint tag = U32(data, record);
            uint offset = U32(data, record + 8);
            uint length = U32(data, record + 12);
            if ((ulong)offset + length > (ulong)data.Length)
                return $"its '{TagText(tag)}' table lies outside the file (is it truncated?)";
            int slot = Array.IndexOf(Required, tag);
            if (slot >= 0)
                found[slot] = new Table((int)offset, (int)length);
        }

        for (int i = 0; i < Required.Length; i++)
        {
            bool needed = Required[i] switch
            {
                GlyfTag or LocaTag => !cff,
                CffTableTag => cff,
                _ => true,
            };
            if (needed && !found[i].Present)
                return $"it has no '{TagText(Required[i])}' table";
        }
        return CheckTables(data, found, cff);
    }

    private const uint CmapTag = 0x636D6170;
    private const uint HeadTag = 0x68656164;
    private const uint HheaTag = 0x68686561;
    private const uint HmtxTag = 0x686D7478;
    private const uint MaxpTag = 0x6D617870;
    private const uint LocaTag = 0x6C6F6361;
    private const uint GlyfTag = 0x676C7966;
    private const uint CffTableTag = 0x43464620; // 'CFF '

    private static readonly uint[] Required = [CmapTag, HeadTag, HheaTag, HmtxTag, MaxpTag, LocaTag, GlyfTag, CffTableTag];

    private static string? CheckTables(ReadOnlySpan<byte> data, ReadOnlySpan<Table> t, bool cff)
    {
        Table cmap = t[0], head = t[1], hhea = t[2], hmtx = t[3], maxp = t[4], loca = t[5], glyf = t[6];
        if (head.Length < 54)
            return "its 'head' table is too short";
        if (hhea.Length < 36)
            return "its 'hhea' table is too short";
        if (maxp.Length < 6)
            return "its 'maxp' table is too short";
        if (cmap.Length < 4)
            return "its 'cmap' table is too short";

        int subtables = U16(data, cmap.Offset + 2);
        if (subtables == 0 || 4 + subtables * 8 > cmap.Length)
            return "its character map lists no usable encodings";
        for (int i = 0; i < subtables; i++)
        {
            uint at = U32(data, cmap.Offset + 4 + i * 8 + 4);
            if ((ulong)at + 4 > (ulong)cmap.Length)
                return "its character map points outside its table";
        }

        int glyphs = U16(data, maxp.Offset + 4);
        int metrics = U16(data, hhea.Offset + 34);
        if (glyphs == 0 || metrics == 0)
            return "it has no glyphs";
        long metricBytes = 4L * metrics + 2L * Math.Max(0, glyphs - metrics);
        if (hmtx.Length < metricBytes)
            return "its 'hmtx' table is shorter than its glyph count needs";
        if (cff)
            return null;

        int locFormat = (short)U16(data, head.Offset + 50);
        if (locFormat is not (0 or 1))
            return "its 'head' table names an unknown glyph index format";
        int entryBytes = locFormat == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entryBytes)
            return "its 'loca' table is shorter than its glyph count needs";
        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            int at = loca.Offset + i * entryBytes;
            long glyphOffset = locFormat == 0 ? U16(data, at) * 2L : U32(data, at);
            if (glyphOffset < previous || glyphOffset > glyf.Length)
                return "its glyph index points outside the 'glyf' table";
            previous = glyphOffset;
        }
        return null;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);

    private static string TagText(uint tag)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((tag >> (24 - 8 * i)) & 0xFF);
            text[i] = c is >= ' ' and <= '~' ? c : '?';
        }
        return new string(text);
    }

    private readonly record struct Table(int Offset, int Length)
    {
        public bool Present => Length > 0 || Offset > 0;
    }
}
