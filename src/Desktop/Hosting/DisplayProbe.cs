namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened. Window creation without a display it can connect to kills the
/// process from native code, so the host asks first and exits with a message instead. The window backend
/// speaks X11 only: on a Wayland desktop it needs XWayland's DISPLAY.
/// </summary>
public static class DisplayProbe
{
    public const string Advice = " Run under a display (for example xvfb-run -a) or use --headless.";

    /// <summary>Why no window can be opened here, or null when one can; the text ends with what to do instead.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux(),
            Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            X11Connection.TryOpen);

    /// <summary>
    /// As <see cref="Problem()"/>, but the connection stays open until the result is disposed (null where there is
    /// none to keep). An X server left with no client resets itself and turns connections away for a moment, as a
    /// bare Xvfb does: a probe that left at once could make the backend's own connection fail right after it, so it
    /// is held until the window has its own.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        X11Connection? held = null;
        problem = Problem(OperatingSystem.IsLinux(),
            Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            display => X11Connection.TryOpen(display, out held));
        return held;
    }

    /// <summary>Windows and macOS always have a desktop to open a window on; Linux needs an X server that answers.</summary>
    internal static string? Problem(bool isLinux, string? display, string? waylandDisplay, Func<string, string?> tryOpen)
    {
        if (!isLinux)
            return null;
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(waylandDisplay)
                ? "No display found: DISPLAY and WAYLAND_DISPLAY are both unset." + Advice
                : "No X display found: only WAYLAND_DISPLAY is set, and the window needs an X server (XWayland sets DISPLAY)." + Advice;
        }
        return tryOpen(display) is { } reason
            ? $"The display '{display}' cannot be opened: {reason}." + Advice
            : null;
    }
}
