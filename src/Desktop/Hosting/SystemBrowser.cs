using System.ComponentModel;
using System.Diagnostics;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Hosting;

/// <summary>Opens web pages in the system's browser, the way the desktop opens any address.</summary>
internal static class SystemBrowser
{
    /// <summary>Hands the address to the desktop; a machine with no browser gets a log line, not a crash.</summary>
    public static void Open(Uri address, Log log)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The page {address.AbsoluteUri} could not be opened: {e.Message}");
        }
    }
}
