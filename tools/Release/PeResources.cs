/*
 * Reads a Windows executable's subsystem and embedded resources. PeResources.Read lets PEReader
 * parse the headers, walks the resource tree through Entries, and gathers the raw bytes by type
 * number into a PeInfo, which answers Count and Text. Two kinds of address meet here: tables are
 * located from the resource root, while leaves give RVAs that FileOffset must translate through
 * the section headers.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Tilvo.Tools.Release;

/// <summary>The parts of a Windows executable a player sees: windowed or console, and its resources by type.</summary>
public sealed record PeInfo(bool Windowed, IReadOnlyDictionary<int, List<byte[]>> Resources)
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int VersionInfo = 16;
    public const int Manifest = 24;

    public int Count(int type) => Resources.TryGetValue(type, out var list) ? list.Count : 0;

    /// <summary>The resource's bytes read as UTF-16 (the version block) or as UTF-8 (the manifest).</summary>
    public string Text(int type, bool utf16) =>
        Resources.TryGetValue(type, out var list) && list.Count > 0
            ? (utf16 ? Encoding.Unicode.GetString(list[0]) : Encoding.UTF8.GetString(list[0]))
            : "";
}

public static class PeResources
{
    public static PeInfo Read(byte[] file)
    {
        using var reader = new PEReader(new MemoryStream(file));
        var headers = reader.PEHeaders;
        bool windowed = headers.PEHeader!.Subsystem == Subsystem.WindowsGui;
        var resources = new Dictionary<int, List<byte[]>>();
        var directory = headers.PEHeader.ResourceTableDirectory;
        // Without a resource table the dictionary stays empty, so Count gives 0 and Text an empty
        // string.
        if (directory.Size == 0 || !headers.TryGetDirectoryOffset(directory, out int root))
            return new PeInfo(windowed, resources);

        // With a section at RVA 0x5000 stored at 0x3E00, RVA 0x5010 becomes 0x3E10. The larger of
        // the two sizes bounds the section, as its size in memory and in the file can differ.
        int FileOffset(int rva)
        {
            foreach (var s in headers.SectionHeaders)
            {
                if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData))
                    return rva - s.VirtualAddress + s.PointerToRawData;
            }
            throw new InvalidDataException($"RVA 0x{rva:X} lies in no section.");
        }

        // Three levels: type, name, language; leaves point at the data.
        foreach (var (type, typeDir) in Entries(file, root, root))
        {
            // Names and languages are flattened into one list, so Count counts each language of a
            // resource separately and Text reads the first one met.
            var list = new List<byte[]>();
            foreach (var (_, nameDir) in Entries(file, root, typeDir))
            {
                foreach (var (_, leaf) in Entries(file, root, nameDir))
                {
                    int rva = (int)U32(file, leaf), size = (int)U32(file, leaf + 4);
                    list.Add(file.AsSpan(FileOffset(rva), size).ToArray());
                }
            }
            resources[type] = list;
        }
        return new PeInfo(windowed, resources);
    }

    private static IEnumerable<(int Id, int Target)> Entries(byte[] d, int root, int table)
    {
        // The table counts named and numbered entries separately; both kinds follow its 16-byte
        // header in one run.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(table + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(table + 14));
        for (int i = 0; i < count; i++)
        {
            int entry = table + 16 + i * 8;
            // A named entry has the top bit set here, so its id turns negative and cannot match a
            // type constant.
            int id = (int)U32(d, entry);
            uint target = U32(d, entry + 4);
            // The top bit only tells a subtable from a leaf and is cleared to get the offset. Read
            // relies on the fixed three levels instead.
            yield return (id, root + (int)(target & 0x7FFFFFFF));
        }
    }

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
}
