using System.Globalization;
using Raylib_cs;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The window's size, position and fullscreen switch, kept in the preferences across starts (see
/// <see cref="WindowPlacement"/>). Fullscreen is borderless, on the monitor the window is on; what is kept is the
/// window it came from. Window thread only.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly Preferences? _preferences;
    private readonly Log _log;
    private ScreenRect _windowed;

    /// <param name="preferences">Where the placement is kept; null keeps nothing (the fullscreen switch still works).</param>
    public WindowKeeper(Preferences? preferences, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _preferences = preferences;
        _log = log;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Right after the window opens: places it, still hidden, where the preferences say and shows it; without
    /// preferences it stays as opened. <paramref name="fullscreen"/> goes fullscreen whatever was stored.
    /// </summary>
    public void Open(int defaultWidth, int defaultHeight, bool fullscreen = false)
    {
        // The backend keeps its window flags from one window to the next in a process: a window opened after one that
        // closed in fullscreen would believe it is fullscreen.
        if (IsFullscreen)
            Raylib.ClearWindowState(ConfigFlags.BorderlessWindowMode);
        if (_preferences is not null)
            Restore(defaultWidth, defaultHeight);
        if (fullscreen && !IsFullscreen)
            ToggleFullscreen();
    }

    private void Restore(int defaultWidth, int defaultHeight)
    {
        var stored = WindowPlacement.Read(_preferences!);
        var monitors = Monitors(Raylib.GetCurrentMonitor(), out int openedOn);
        var (rect, positioned) = WindowPlacement.Fit(stored, monitors, openedOn, defaultWidth, defaultHeight);
        Raylib.SetWindowSize(rect.Width, rect.Height);
        if (positioned)
            Raylib.SetWindowPosition(rect.X, rect.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = rect;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window {rect.Width}x{rect.Height}{(positioned ? $" at ({rect.X}, {rect.Y})" : "")}, {monitors.Length} monitor(s){(stored.Fullscreen ? ", fullscreen" : "")}."));
        if (stored.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Into borderless fullscreen or back to the window it came from; the choice is stored at once.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            Capture();
            Raylib.ToggleBorderlessWindowed();
            // The backend also keeps the window above all others, which would hide whatever the player switches to.
            Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            // Back to the window as it was when fullscreen began, whatever the backend remembers of it.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        Save();
    }

    /// <summary>Stores the placement now (the file is written only when something changed).</summary>
    public void Save()
    {
        Capture();
        if (_preferences is not null && WindowPlacement.Write(_preferences, _windowed, IsFullscreen))
            _preferences.Save();
    }

    // Fullscreen and minimised windows do not say where the window is meant to be; the last window seen does.
    private void Capture()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized())
            return;
        var position = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
            _windowed = new ScreenRect((int)position.X, (int)position.Y, width, height);
    }

    private static ScreenRect[] Monitors(int current, out int currentIndex)
    {
        int count = Math.Max(0, Raylib.GetMonitorCount());
        var list = new List<ScreenRect>(count);
        currentIndex = 0;
        for (int i = 0; i < count; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            // A monitor without a video mode reports no size; nothing can be placed on it.
            if (width <= 0 || height <= 0)
                continue;
            if (i == current)
                currentIndex = list.Count;
            list.Add(new ScreenRect((int)position.X, (int)position.Y, width, height));
        }
        return list.ToArray();
    }
}
