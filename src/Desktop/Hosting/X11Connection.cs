using System.Runtime.InteropServices;
using System.Text;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Opens a connection to an X server, as the window backend will when it starts. Its own failure to connect ends
/// the process inside native code, so the host tries first with the same client library.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private static readonly string[] LibraryNames = ["libX11.so.6", "libX11.so"];

    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _connection;

    private X11Connection(IntPtr connection, delegate* unmanaged<IntPtr, int> close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>Null when a connection to <paramref name="display"/> opened (it is closed again at once), else why not.</summary>
    public static string? TryOpen(string display)
    {
        string? problem = TryOpen(display, out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>Null when a connection to <paramref name="display"/> opened, which <paramref name="held"/> keeps until disposed; else why not.</summary>
    public static string? TryOpen(string display, out X11Connection? held)
    {
        held = null;
        IntPtr library = IntPtr.Zero;
        foreach (string file in LibraryNames)
        {
            if (NativeLibrary.TryLoad(file, out library))
                break;
        }
        if (library == IntPtr.Zero)
            return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
        {
            return "the X11 client library lacks XOpenDisplay";
        }

        // Older client libraries need this before any other call once threads are about; the backend makes it too.
        if (NativeLibrary.TryGetExport(library, "XInitThreads", out IntPtr initThreads))
            ((delegate* unmanaged<int>)initThreads)();

        byte[] name = new byte[Encoding.UTF8.GetByteCount(display) + 1];
        Encoding.UTF8.GetBytes(display, name);
        IntPtr connection;
        fixed (byte* text = name)
            connection = ((delegate* unmanaged<byte*, IntPtr>)open)(text);
        if (connection == IntPtr.Zero)
            return "no X server accepts a connection there";
        held = new X11Connection(connection, (delegate* unmanaged<IntPtr, int>)close);
        return null;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero)
            return;
        _close(_connection);
        _connection = IntPtr.Zero;
    }
}
