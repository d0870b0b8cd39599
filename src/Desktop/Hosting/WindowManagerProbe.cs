using System.Runtime.InteropServices;
using System.Text;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Tells whether a window manager runs on the desktop, and so whether a window's focus means anything. Without one (a
/// bare X server, as on a build machine) focus goes to whichever window opened last and stays with it after it closes:
/// an older window would be held for good with nobody to bring it back.
/// </summary>
internal static unsafe class WindowManagerProbe
{
    private static readonly string[] LibraryNames = ["libX11.so.6", "libX11.so"];

    // Predefined atom of the X protocol for the WINDOW type.
    private const nint XaWindow = 33;

    /// <summary>Windows and macOS always have one; on X11, a window manager that follows the desktop conventions says so on the root window.</summary>
    public static bool IsPresent()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return !string.IsNullOrWhiteSpace(display) && AdvertisedOn(display);
    }

    private static bool AdvertisedOn(string display)
    {
        IntPtr library = IntPtr.Zero;
        foreach (string file in LibraryNames)
        {
            if (NativeLibrary.TryLoad(file, out library))
                break;
        }
        if (library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close)
            || !NativeLibrary.TryGetExport(library, "XDefaultRootWindow", out IntPtr rootOf)
            || !NativeLibrary.TryGetExport(library, "XInternAtom", out IntPtr internAtom)
            || !NativeLibrary.TryGetExport(library, "XGetWindowProperty", out IntPtr getProperty)
            || !NativeLibrary.TryGetExport(library, "XFree", out IntPtr free))
        {
            return false;
        }

        byte[] name = Terminated(display);
        IntPtr connection;
        fixed (byte* text = name)
            connection = ((delegate* unmanaged<byte*, IntPtr>)open)(text);
        if (connection == IntPtr.Zero)
            return false;
        try
        {
            nint root = ((delegate* unmanaged<IntPtr, nint>)rootOf)(connection);
            byte[] atomName = Terminated("_NET_SUPPORTING_WM_CHECK");
            nint atom;
            fixed (byte* text = atomName)
                atom = ((delegate* unmanaged<IntPtr, byte*, int, nint>)internAtom)(connection, text, 1);
            if (atom == 0)
                return false;

            nint actualType;
            int actualFormat;
            nuint items, bytesAfter;
            byte* data = null;
            int status = ((delegate* unmanaged<IntPtr, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)getProperty)(
                connection, root, atom, 0, 1, 0, XaWindow, &actualType, &actualFormat, &items, &bytesAfter, &data);
            try
            {
                // The property names the manager's own check window; format 32 values come as C longs.
                return status == 0 && actualType == XaWindow && actualFormat == 32 && items == 1 && data is not null
                       && *(nint*)data != 0;
            }
            finally
            {
                if (data is not null)
                    ((delegate* unmanaged<byte*, int>)free)(data);
            }
        }
        finally
        {
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
        }
    }

    private static byte[] Terminated(string text)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
