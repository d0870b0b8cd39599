using System.Buffers.Binary;
using System.Text;

namespace Oskel.Utils;

/// <summary>
/// A file-based alternative to <see cref="JsonSerialization"/>: one record in "playerInfo.dat" under the persistent
/// data folder. The file is a small header followed by the record's JSON in UTF-8, so reading it can never
/// construct arbitrary types. The parameterless forms use <see cref="SaveHost.Current"/>.
/// </summary>
public static class BinarySerialization
{
    public const string FileName = "playerInfo.dat";

    // "TLVB", then the format version and the payload length, both little-endian.
    private static ReadOnlySpan<byte> Magic => "TLVB"u8;
    private const ushort FormatVersion = 1;
    private const int HeaderSize = 4 + 2 + 4;

    public static string DefaultPath => Path.Join(SaveHost.Current.PersistentDataPath, FileName);

    public static T LoadBinary<T>() where T : new() => LoadBinary<T>(DefaultPath);

    public static void SaveBinary<T>(T data) => SaveBinary(data, DefaultPath);

    public static void DeleteBinaryFile() => DeleteBinaryFile(DefaultPath);

    /// <summary>The record in the file, or a new one when there is no file.</summary>
    /// <exception cref="InvalidDataException">The file is not a record file of this format.</exception>
    /// <exception cref="System.Text.Json.JsonException">The payload is not a JSON object of the record.</exception>
    public static T LoadBinary<T>(string path) where T : new()
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            return new T();
        }

        byte[] content = File.ReadAllBytes(path);
        if (content.Length < HeaderSize || !content.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new InvalidDataException($"{path} is not a saved record file.");
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(content.AsSpan(4, 2));
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"{path} has record format {version}, which this build cannot read.");
        }

        int length = BinaryPrimitives.ReadInt32LittleEndian(content.AsSpan(6, 4));
        if (length < 0 || length != content.Length - HeaderSize)
        {
            throw new InvalidDataException($"{path} is truncated or damaged.");
        }

        string json;
        try
        {
            json = new UTF8Encoding(false, true).GetString(content, HeaderSize, length);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{path} is damaged: its record is not UTF-8 text.", e);
        }

        return JsonSerialization.FromJson<T>(json);
    }

    /// <summary>
    /// Writes the record beside the file first and then replaces the file, so a failed write leaves the previous
    /// record intact.
    /// </summary>
    public static void SaveBinary<T>(T data, string path)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(path);
        byte[] payload = Encoding.UTF8.GetBytes(JsonSerialization.ToJson(data));
        var content = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(content);
        BinaryPrimitives.WriteUInt16LittleEndian(content.AsSpan(4, 2), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(content.AsSpan(6, 4), payload.Length);
        payload.CopyTo(content.AsSpan(HeaderSize));

        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }

    public static void DeleteBinaryFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
