using System.Runtime.InteropServices;
using System.Text;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Opens and closes a connection to an X server, as the window backend will when it starts. Its own failure
/// to connect ends the process inside native code, so the host tries first with the same client library.
/// </summary>
internal static unsafe class X11Connection
{
    private static readonly string[] LibraryNames = ["libX11.so.6", "libX11.so"];

    /// <summary>Null when a connection to <paramref name="display"/> opened (it is closed again at once), else why not.</summary>
    public static string? TryOpen(string display)
    {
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
        ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return null;
    }
}
