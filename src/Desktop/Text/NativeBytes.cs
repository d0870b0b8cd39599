using System.Runtime.InteropServices;

namespace Tilvo.Desktop.Text;

/// <summary>
/// A file's bytes held outside the managed heap until disposed. A font file is read at start-up and done with a
/// moment later; as a managed array it would stay as garbage for the whole run, since a frame allocates nothing and
/// no collection ever comes to take it.
/// </summary>
public sealed unsafe class NativeBytes : IDisposable
{
    private byte* _data;

    private NativeBytes(byte* data, int length)
    {
        _data = data;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data is null, this);
            return new ReadOnlySpan<byte>(_data, Length);
        }
    }

    /// <summary>The whole of a regular file, up to <paramref name="maxBytes"/>; what it holds when read, however it changes.</summary>
    public static NativeBytes Read(string path, long maxBytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes || length > int.MaxValue)
            throw new IOException($"{length} bytes is more than the {maxBytes} a read may take.");
        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        int read = 0;
        try
        {
            while (read < length)
            {
                int n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n == 0)
                    break;
                read += n;
            }
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
        return new NativeBytes(data, read);
    }

    public void Dispose()
    {
        if (_data is null)
            return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
