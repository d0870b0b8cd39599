using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Where the window goes at start-up: the stored size and position, brought onto a monitor that exists. The window
/// comes back on the monitor it overlaps most, or, off every monitor, on the nearest one; it is made no larger
/// than that monitor and moved until it lies wholly on it. A size or position stored only in part, or not as whole
/// numbers, or a size outside <see cref="MinSize"/>..<see cref="MaxSize"/>, is ignored as if never stored: the
/// default size, centred on the monitor the window opened on. The default size keeps its shape on a monitor too
/// small for it, so the interface column fills a first window; a stored size is the player's and is only cut to
/// the monitor.
/// </summary>
internal static class WindowPlacement
{
    public const int MinSize = 100;

    // Larger than any screen made; a bigger number was not written by us.
    public const int MaxSize = 16384;

    public const string XKey = "desktop.window.x";
    public const string YKey = "desktop.window.y";
    public const string WidthKey = "desktop.window.width";
    public const string HeightKey = "desktop.window.height";
    public const string FullscreenKey = "desktop.window.fullscreen";

    /// <param name="stored">What was stored.</param>
    /// <param name="monitors">The monitors that exist now; with none the window keeps the size it would have and no position.</param>
    /// <param name="openedOn">The monitor the window opened on, for a window with no usable position.</param>
    /// <returns>The window's rectangle, and whether its position is to be set (false when there is no monitor to place it on).</returns>
    public static (ScreenRect Window, bool Positioned) Fit(StoredPlacement stored, ReadOnlySpan<ScreenRect> monitors,
        int openedOn, int defaultWidth, int defaultHeight)
    {
        bool sized = stored.Width is >= MinSize and <= MaxSize && stored.Height is >= MinSize and <= MaxSize;
        int width = sized ? stored.Width!.Value : defaultWidth;
        int height = sized ? stored.Height!.Value : defaultHeight;
        if (monitors.IsEmpty)
            return (new ScreenRect(0, 0, width, height), false);

        bool placed = stored.X.HasValue && stored.Y.HasValue;
        var monitor = placed
            ? monitors[Home(new ScreenRect(stored.X!.Value, stored.Y!.Value, width, height), monitors)]
            : monitors[openedOn >= 0 && openedOn < monitors.Length ? openedOn : 0];
        if (!sized)
            (width, height) = Shrunk(width, height, monitor);
        long x, y;
        if (placed)
        {
            x = stored.X!.Value;
            y = stored.Y!.Value;
        }
        else
        {
            x = monitor.X + ((long)monitor.Width - Math.Min(width, monitor.Width)) / 2;
            y = monitor.Y + ((long)monitor.Height - Math.Min(height, monitor.Height)) / 2;
        }

        width = Math.Min(width, monitor.Width);
        height = Math.Min(height, monitor.Height);
        x = Math.Clamp(x, monitor.X, monitor.Right - width);
        y = Math.Clamp(y, monitor.Y, monitor.Bottom - height);
        return (new ScreenRect((int)x, (int)y, width, height), true);
    }

    // The largest size of the same shape that the monitor holds, in whole pixels; never grown.
    private static (int Width, int Height) Shrunk(int width, int height, ScreenRect monitor)
    {
        double scale = Math.Min(1, Math.Min((double)monitor.Width / width, (double)monitor.Height / height));
        if (scale >= 1)
            return (width, height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, monitor.Width), Math.Clamp((int)Math.Round(height * scale), 1, monitor.Height));
    }

    /// <summary>Reads the stored placement; a value of the wrong type counts as missing.</summary>
    public static StoredPlacement Read(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return new StoredPlacement(Int(preferences, XKey), Int(preferences, YKey), Int(preferences, WidthKey),
            Int(preferences, HeightKey), Int(preferences, FullscreenKey) == 1);
    }

    /// <summary>Writes the windowed rectangle and the fullscreen switch; true when anything changed.</summary>
    public static bool Write(Preferences preferences, ScreenRect windowed, bool fullscreen)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        bool changed = Set(preferences, XKey, windowed.X);
        changed |= Set(preferences, YKey, windowed.Y);
        changed |= Set(preferences, WidthKey, windowed.Width);
        changed |= Set(preferences, HeightKey, windowed.Height);
        changed |= Set(preferences, FullscreenKey, fullscreen ? 1 : 0);
        return changed;
    }

    // The monitor the window overlaps most; off every monitor, the one nearest to it.
    private static int Home(ScreenRect window, ReadOnlySpan<ScreenRect> monitors)
    {
        int best = 0;
        long bestOverlap = 0;
        for (int i = 0; i < monitors.Length; i++)
        {
            var m = monitors[i];
            long w = Math.Min(window.Right, m.Right) - Math.Max(window.X, m.X);
            long h = Math.Min(window.Bottom, m.Bottom) - Math.Max(window.Y, m.Y);
            long overlap = w > 0 && h > 0 ? w * h : 0;
            if (overlap > bestOverlap)
            {
                best = i;
                bestOverlap = overlap;
            }
        }
        if (bestOverlap > 0)
            return best;

        double bestDistance = double.PositiveInfinity;
        for (int i = 0; i < monitors.Length; i++)
        {
            var m = monitors[i];
            // Gaps between the two rectangles along each axis (0 where they overlap on it).
            double dx = Math.Max(0, Math.Max((double)m.X - window.Right, (double)window.X - m.Right));
            double dy = Math.Max(0, Math.Max((double)m.Y - window.Bottom, (double)window.Y - m.Bottom));
            double distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static int? Int(Preferences preferences, string key) =>
        preferences.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.Integer : null;

    private static bool Set(Preferences preferences, string key, int value)
    {
        if (Int(preferences, key) == value)
            return false;
        preferences.SetInt(key, value);
        return true;
    }
}
