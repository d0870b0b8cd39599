using System.Runtime.InteropServices;

namespace Tilvo.Desktop.Rendering;

/// <summary>What draws the window: the GL driver's renderer name, read once a context is current on this thread.</summary>
internal static class GlRenderer
{
    private const uint Renderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software", "gdi generic", "basic render"];

    /// <summary>The renderer's name, or null where the GL library or its call cannot be reached.</summary>
    public static unsafe string? Name()
    {
        IntPtr getString = Find();
        if (getString == IntPtr.Zero)
            return null;
        var text = ((delegate* unmanaged<uint, IntPtr>)getString)(Renderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }

    // Looked up in the libraries the window already uses, and never unloaded: on Linux the window's GL comes
    // through libGLX, and loading then unloading another GL library there tore down state the window still used.
    private static unsafe IntPtr Find()
    {
        if (OperatingSystem.IsWindows())
            return Export("opengl32.dll", "glGetString");
        if (OperatingSystem.IsMacOS())
            return Export("/System/Library/Frameworks/OpenGL.framework/OpenGL", "glGetString");
        IntPtr lookup = Export("libGLX.so.0", "glXGetProcAddressARB");
        if (lookup != IntPtr.Zero)
        {
            fixed (byte* name = "glGetString\0"u8)
            {
                IntPtr found = ((delegate* unmanaged<byte*, IntPtr>)lookup)(name);
                if (found != IntPtr.Zero)
                    return found;
            }
        }
        return Export("libGL.so.1", "glGetString");
    }

    private static IntPtr Export(string library, string name) =>
        NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;

    /// <summary>Whether a renderer name is that of a rasteriser running on the processor.</summary>
    public static bool IsSoftware(string? name)
    {
        if (name is null)
            return false;
        foreach (string s in SoftwareNames)
        {
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
