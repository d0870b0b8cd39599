/*
 * Walks the section table of an ELF image held in memory to find the newest glibc symbol version
 * it depends on. GlibcFloor goes from the file header to each version-need section, follows that
 * section's link to its string table, then walks two nested chains: a record per needed library
 * and, under it, a record per version name. The small readers take absolute file offsets.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tilvo.Tools.Release;

/// <summary>Reads the glibc versions a 64-bit little-endian ELF library asks for (its version needs).</summary>
public static class Elf
{
    private const uint VersionNeedSection = 0x6ffffffe;

    /// <summary>The highest GLIBC_x.y the file needs, or null when it needs none (or is not such an ELF file).</summary>
    public static Version? GlibcFloor(byte[] d)
    {
        if (d.Length < 64 || d[0] != 0x7F || d[1] != 'E' || d[2] != 'L' || d[3] != 'F' || d[4] != 2 || d[5] != 1)
            return null;
        long sections = (long)U64(d, 0x28);
        int entrySize = U16(d, 0x3A), count = U16(d, 0x3C);
        Version? floor = null;
        for (int i = 0; i < count; i++)
        {
            long header = sections + (long)i * entrySize;
            if (U32(d, header + 4) != VersionNeedSection)
                continue;
            long offset = (long)U64(d, header + 0x18);
            int needs = (int)U32(d, header + 0x2C); // sh_info: how many entries
            int link = (int)U32(d, header + 0x28);
            // The link is a section index, so the names' table is found by going back to the
            // section headers and reading that entry's file offset.
            long strings = (long)U64(d, sections + (long)link * entrySize + 0x18);
            long need = offset;
            for (int n = 0; n < needs; n++)
            {
                int auxCount = U16(d, need + 2);
                // Offsets in both chains count from the record that holds them, not from the
                // section's start.
                long aux = need + U32(d, need + 8);
                for (int a = 0; a < auxCount; a++)
                {
                    string name = CString(d, strings + U32(d, aux + 8));
                    // GLIBC_2.35 parses to 2.35, while a name such as GLIBC_PRIVATE fails to parse
                    // and is passed over. Versions compare number by number, so 2.35 beats 2.4.
                    if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(name[6..], out var v) && (floor is null || v > floor))
                        floor = v;
                    aux += U32(d, aux + 12);
                }
                uint next = U32(d, need + 12);
                if (next == 0)
                    break;
                need += next;
            }
        }
        return floor;
    }

    private static ushort U16(byte[] d, long at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan((int)at));
    private static uint U32(byte[] d, long at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan((int)at));
    private static ulong U64(byte[] d, long at) => BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan((int)at));

    private static string CString(byte[] d, long at)
    {
        int end = Array.IndexOf(d, (byte)0, (int)at);
        return Encoding.ASCII.GetString(d, (int)at, end - (int)at);
    }
}
