/*
 * Checks how WindowPlacement.Fit turns a stored window and the present monitors into the rectangle
 * to open, and how Read and Write carry that record through Preferences. Two tables feed Fit:
 * Cases covers position and size on several monitor layouts, FirstWindows covers how the default
 * size shrinks on one monitor. The remaining tests cover an empty monitor list and a preferences
 * file with values of the wrong type. xUnit builds a new instance for each case, so each one gets
 * its own temporary folder and Dispose removes it.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Rendering;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// A 9:16 shape, and the source of many expected numbers below: centred on 1920 x 1080 it lands
    /// at ((1920 - 540) / 2, (1080 - 960) / 2) = (690, 60).
    /// </summary>
    private const int DefaultW = 540, DefaultH = 960;

    // One 1920 x 1080 monitor; a side-by-side pair (a 1920 x 1080 at the origin, a 1280 x 1024 to its right);
    // a laptop screen with a second one above it at a negative y; a small screen too short for the default size.
    private static readonly ScreenRect[] Single = [new(0, 0, 1920, 1080)];
    /// <summary>
    /// The second monitor spans x 1920 to 3200, so a 600 wide window can go no further right than x
    /// = 2600.
    /// </summary>
    private static readonly ScreenRect[] Pair = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
    /// <summary>
    /// The upper monitor spans x -200 to 1720 and y -1080 to 0, so negative coordinates are valid
    /// positions here.
    /// </summary>
    private static readonly ScreenRect[] Stacked = [new(0, 0, 1366, 768), new(-200, -1080, 1920, 1080)];
    private static readonly ScreenRect[] Small = [new(0, 0, 1366, 768)];

    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-placement-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Columns: name, monitors, index of the monitor opened on, stored placement, expected window.
    /// Straddling: x 1800 to 2400 has 120 pixels on the first monitor and 480 on the second, so x
    /// becomes 1920. Too short a screen: 960 shrinks to 768 and 540 to 768 * 540 / 960 = 432,
    /// centred at (1366 - 432) / 2 = 467. An x without a y is no position, so that window is
    /// centred with its stored size. The extreme positions fail if an edge such as int.MaxValue +
    /// 600 wraps round.
    /// </summary>
    public static TheoryData<string, ScreenRect[], int, StoredPlacement, ScreenRect> Cases => new()
    {
        // Kept as stored.
        { "on screen", Single, 0, Stored(100, 50, 600, 800), new(100, 50, 600, 800) },
        { "on the second monitor", Pair, 0, Stored(2000, 10, 600, 800), new(2000, 10, 600, 800) },
        { "on the monitor above, at a negative y", Stacked, 0, Stored(0, -900, 540, 800), new(0, -900, 540, 800) },
        // Brought back wholly onto the monitor it overlaps most.
        { "hanging off the right edge", Single, 0, Stored(1700, 100, 600, 800), new(1320, 100, 600, 800) },
        { "straddling two, mostly on the second", Pair, 0, Stored(1800, 100, 600, 800), new(1920, 100, 600, 800) },
        { "above the top", Single, 0, Stored(100, -300, 600, 800), new(100, 0, 600, 800) },
        // Off every monitor: onto the nearest one.
        { "far right of the pair", Pair, 0, Stored(9000, 200, 600, 800), new(2600, 200, 600, 800) },
        { "far left", Pair, 1, Stored(-5000, 200, 600, 800), new(0, 200, 600, 800) },
        { "a monitor that is gone, below", Single, 0, Stored(300, 2000, 600, 800), new(300, 280, 600, 800) },
        { "the most negative position", Single, 0, Stored(int.MinValue, int.MinValue, 600, 800), new(0, 0, 600, 800) },
        { "the largest position", Single, 0, Stored(int.MaxValue, int.MaxValue, 600, 800), new(1320, 280, 600, 800) },
        // Larger than its monitor: made as large as the monitor.
        { "taller than the monitor", Small, 0, Stored(10, 10, 540, 960), new(10, 0, 540, 768) },
        { "larger than the monitor both ways", Single, 0, Stored(0, 0, 4000, 3000), new(0, 0, 1920, 1080) },
        { "larger than the second monitor", Pair, 0, Stored(2000, 0, 1500, 1500), new(1920, 0, 1280, 1024) },
        // Nothing usable stored: the default size, centred on the monitor the window opened on, and fitted to it.
        { "nothing stored", Single, 0, default, new(690, 60, DefaultW, DefaultH) },
        { "nothing stored, opened on the second monitor", Pair, 1, default, new(2290, 32, DefaultW, DefaultH) },
        { "nothing stored, a screen too short", Small, 0, default, new(467, 0, 432, 768) },
        { "an opening monitor that does not exist", Single, 7, default, new(690, 60, DefaultW, DefaultH) },
        { "a zero size", Single, 0, Stored(100, 50, 0, 0), new(100, 50, DefaultW, DefaultH) },
        { "a negative size", Single, 0, Stored(100, 50, -600, 800), new(100, 50, DefaultW, DefaultH) },
        { "a size below the smallest window", Single, 0, Stored(100, 50, 1, 1), new(100, 50, DefaultW, DefaultH) },
        { "a size no screen has", Single, 0, Stored(100, 50, 600, 1_000_000), new(100, 50, DefaultW, DefaultH) },
        { "only a width", Single, 0, new StoredPlacement(100, 50, 600, null, false), new(100, 50, DefaultW, DefaultH) },
        { "only an x", Single, 0, new StoredPlacement(100, null, 600, 800, false), new(660, 140, 600, 800) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stored_window_is_brought_onto_a_monitor_that_exists(string name, ScreenRect[] monitors, int openedOn,
        StoredPlacement stored, ScreenRect expected)
    {
        var (window, positioned) = WindowPlacement.Fit(stored, monitors, openedOn, DefaultW, DefaultH);

        // True even with nothing stored: a centred window counts as positioned as long as there is
        // a monitor.
        Assert.True(positioned, name);
        Assert.Equal(expected, window);
    }

    // The default window keeps the game's shape wherever it must shrink, so its column fills it; a size the player
    // left stays theirs and is only cut to the screen.
    public static TheoryData<string, ScreenRect, StoredPlacement, ScreenRect> FirstWindows => new()
    {
        { "a 1280 x 720 screen", new(0, 0, 1280, 720), default, new(437, 0, 405, 720) },
        { "a 1366 x 768 screen", new(0, 0, 1366, 768), default, new(467, 0, 432, 768) },
        { "an 800 x 600 screen, half a pixel rounded", new(0, 0, 800, 600), default, new(231, 0, 338, 600) },
        { "a portrait screen narrower than the window", new(0, 0, 480, 800), default, new(15, 0, 450, 800) },
        { "a screen that holds it", new(0, 0, 1920, 1080), default, new(690, 60, DefaultW, DefaultH) },
        { "a screen off the origin", new(-1280, 300, 1280, 720), default, new(-843, 300, 405, 720) },
        { "a stored position without a size", new(0, 0, 1280, 720), new(100, 0, null, null, false), new(100, 0, 405, 720) },
        { "a stored size, cut to the screen", new(0, 0, 1280, 720), Stored(0, 0, 540, 960), new(0, 0, 540, 720) },
    };

    /// <summary>
    /// Height limits the 800 x 600 case: 600 * 540 / 960 = 337.5 rounds to 338, and (800 - 338) / 2
    /// = 231. Off the origin, the monitor's own x is added: -1280 + (1280 - 405) / 2 = -843, with
    /// the half pixel dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void A_first_window_shrinks_to_the_screen_in_the_game_s_shape(string name, ScreenRect monitor, StoredPlacement stored, ScreenRect expected)
    {
        var (window, _) = WindowPlacement.Fit(stored, [monitor], 0, DefaultW, DefaultH);

        Assert.True(expected == window, $"{name}: {window}");
        // Only a window sized from the default must keep the shape. The game's view then has to
        // cover all of it, even at 338 x 600, which is not exactly 9:16.
        if (stored.Width is null)
            Assert.Equal(new ViewRect(0, 0, window.Width, window.Height), ViewRect.Fit(window.Width, window.Height));
    }

    [Fact]
    public void With_no_monitor_the_window_gets_a_usable_size_and_no_position()
    {
        // Without monitors there is nothing to fit to: the usable size survives, the position
        // falls back to 0, 0 and the flag tells the caller not to apply it.
        Assert.Equal((new ScreenRect(0, 0, 600, 800), false), WindowPlacement.Fit(Stored(-9000, 0, 600, 800), [], 0, DefaultW, DefaultH));
        Assert.Equal((new ScreenRect(0, 0, DefaultW, DefaultH), false), WindowPlacement.Fit(Stored(0, 0, -1, 5), [], 0, DefaultW, DefaultH));
    }

    // A store edited by hand or by another version: values of another type count as missing, whatever else is there.
    [Fact]
    public void Values_of_the_wrong_type_are_read_as_missing_and_writing_reports_only_changes()
    {
        var prefs = new Preferences(Path.Combine(_dir, "preferences.json"), new Log(null, null, TextWriter.Null));
        // Text for x, a fraction for y and text for fullscreen: 12.5 must not be rounded into a
        // position, and the valid width and height must survive beside them.
        prefs.SetString(WindowPlacement.XKey, "left");
        prefs.SetFloat(WindowPlacement.YKey, 12.5f);
        prefs.SetInt(WindowPlacement.WidthKey, 600);
        prefs.SetInt(WindowPlacement.HeightKey, 800);
        prefs.SetString(WindowPlacement.FullscreenKey, "yes");

        Assert.Equal(new StoredPlacement(null, null, 600, 800, false), WindowPlacement.Read(prefs));

        var rect = new ScreenRect(10, 20, 600, 800);
        // The first write changes values, the second repeats them, and the third differs in the
        // fullscreen flag alone, which is enough to report a change.
        Assert.True(WindowPlacement.Write(prefs, rect, fullscreen: true));
        Assert.False(WindowPlacement.Write(prefs, rect, fullscreen: true));
        Assert.True(WindowPlacement.Write(prefs, rect, fullscreen: false));
        prefs.Save();

        // A second Preferences on the same path has to read the file, so this proves the values
        // were saved and not just held in memory.
        var reopened = new Preferences(prefs.FilePath, new Log(null, null, TextWriter.Null));
        Assert.Equal(new StoredPlacement(10, 20, 600, 800, false), WindowPlacement.Read(reopened));
    }

    private static StoredPlacement Stored(int x, int y, int w, int h) => new(x, y, w, h, false);
}
