/*
 * Reads Mach-O images for their processor, minimum macOS and signing state. Read tells a universal
 * file from a single image by its first word and hands each image's start to Thin, which walks the
 * load commands and calls IsAdHoc on meeting a signature. Byte order changes on the way: the
 * universal header and the signature are big-endian, the image's own header and commands
 * little-endian.
 */
using System.Buffers.Binary;

namespace Tilvo.Tools.Release;

/// <summary>What the release needs to know of a Mach-O file: its processor, the macOS it asks for, its signature.</summary>
public sealed record MachOInfo(string Cpu, Version? MinimumMacOS, bool Signed, bool AdHoc);

public static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;
    private const uint CodeSignature = 0x1D;
    private const uint CodeDirectoryMagic = 0xFADE0C02;
    private const uint AdHocFlag = 0x2;

    /// <summary>One entry per architecture (a universal file has several); empty when the file is no Mach-O.</summary>
    public static IReadOnlyList<MachOInfo> Read(byte[] d)
    {
        if (d.Length < 32)
            return [];
        if (BinaryPrimitives.ReadUInt32BigEndian(d) == FatMagic)
        {
            var list = new List<MachOInfo>();
            int archs = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(4));
            for (int i = 0; i < archs; i++)
            {
                // The header takes 8 bytes and each entry 20, with the image's offset 8 bytes into
                // the entry: for the second entry that is 8 + 20 + 8 = 36.
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(8 + i * 20 + 8));
                if (Thin(d, offset) is { } info)
                    list.Add(info);
            }
            return list;
        }
        return Thin(d, 0) is { } thin ? [thin] : [];
    }

    private static MachOInfo? Thin(byte[] d, int start)
    {
        if (U32(d, start) != Magic64)
            return null;
        uint cpu = U32(d, start + 4);
        int commands = (int)U32(d, start + 16);
        // The load commands follow the 32-byte header of a 64-bit image directly.
        int at = start + 32;
        Version? minimum = null;
        bool signed = false, adHoc = false;
        for (int i = 0; i < commands; i++)
        {
            uint command = U32(d, at), size = U32(d, at + 4);
            if (command == BuildVersion && U32(d, at + 8) == 1) // platform macOS
                minimum = Packed(U32(d, at + 12));
            else if (command == VersionMinMacOS)
                minimum = Packed(U32(d, at + 8));
            else if (command == CodeSignature)
            {
                // The command gives an offset from the image's start, so start must be added for a
                // slice inside a universal file.
                int blob = start + (int)U32(d, at + 8);
                signed = true;
                adHoc = IsAdHoc(d, blob);
            }
            // The size covers the whole command, its first eight bytes included, so commands of no
            // interest are stepped over unread.
            at += (int)size;
        }
        string name = cpu switch { 0x0100000C => "arm64", 0x01000007 => "x86_64", _ => $"cpu 0x{cpu:X}" };
        return new MachOInfo(name, minimum, signed, adHoc);
    }

    // The signature is a big-endian blob of blobs; the code directory's flags say whether it is ad hoc.
    private static bool IsAdHoc(byte[] d, int superBlob)
    {
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(superBlob + 8));
        for (int i = 0; i < count; i++)
        {
            // Index entries are 8 bytes, a type and then an offset counted from the start of the
            // outer blob. The first code directory found decides the answer.
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(superBlob + 12 + i * 8 + 4));
            int blob = superBlob + offset;
            if (BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(blob)) == CodeDirectoryMagic)
                return (BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(blob + 12)) & AdHocFlag) != 0;
        }
        return false;
    }

    /// <summary>
    /// Major is in the upper 16 bits and minor in the next 8; the lowest 8 are dropped. 0x000B0300
    /// gives 11.3.
    /// </summary>
    private static Version Packed(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));
}
