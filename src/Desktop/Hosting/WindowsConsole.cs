using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, which starts with no console. Started from a terminal it takes that
/// terminal's console, so help, the version, the save printout and errors still reach the person who typed the
/// command; started from the desktop there is no terminal and nothing changes. Output already sent to a file or a
/// pipe stays there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint ParentProcess = unchecked((uint)-1);

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
            Attach();
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        if (HasHandle(StdOutput) && HasHandle(StdError))
            return;
        // Fails when the parent has no console (a start from the desktop): then there is nowhere to write.
        AttachConsole(ParentProcess);
    }

    [SupportedOSPlatform("windows")]
    private static bool HasHandle(int which)
    {
        nint handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
