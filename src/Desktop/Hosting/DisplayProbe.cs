namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened. Window creation without an X or Wayland display kills the
/// process from native code, so the host asks first and exits with a message instead.
/// </summary>
public static class DisplayProbe
{
    public const string MissingDisplayMessage =
        "No display found: DISPLAY and WAYLAND_DISPLAY are both unset. " +
        "Run under a display (for example xvfb-run -a) or use --headless.";

    public static bool HasDisplay() =>
        HasDisplay(OperatingSystem.IsLinux(),
            Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Windows and macOS always have a desktop to open a window on; Linux needs a display server.</summary>
    internal static bool HasDisplay(bool isLinux, string? display, string? waylandDisplay) =>
        !isLinux || !string.IsNullOrWhiteSpace(display) || !string.IsNullOrWhiteSpace(waylandDisplay);
}
