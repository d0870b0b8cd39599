using System.Runtime.InteropServices;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// Keeps one connection to the X server open while the window tests run. The virtual display resets itself when its
/// last client leaves, and a window opened during that reset takes the test process down inside the backend; with a
/// client that stays, a window closed just before the next one opens cannot set it off.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private readonly IntPtr _connection;

    public DisplayHold()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }
            || WindowTestEnvironment.MissingReason() is not null)
            return;
        try
        {
            _connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            // No X client library: the window tests report that themselves.
        }
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
            XCloseDisplay(_connection);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
