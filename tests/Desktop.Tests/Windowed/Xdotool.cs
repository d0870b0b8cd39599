using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// Real input on the virtual display. Buttons and keys are held for a few frames: a press and release inside one
/// frame is lost by the backend's polling. There is no window manager: keys go to the window under the pointer.
/// </summary>
internal static partial class Xdotool
{
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return stdout;
    }

    public static string FindWindow(string title)
    {
        string id = "";
        WindowedRun.WaitUntil(() => (id = Run("search", "--name", "^" + Regex.Escape(title) + "$").Split('\n')[0].Trim()).Length > 0, TimeSpan.FromSeconds(5));
        Assert.False(id.Length == 0, "xdotool found no window titled " + title);
        return id;
    }

    /// <summary>Puts the pointer over the window, so its keys go there.</summary>
    public static void Point(string window) => Run("mousemove", "--window", window, "5", "5");

    public static void HoldKeys(int milliseconds, params string[] keys)
    {
        foreach (var k in keys)
            Run("keydown", k);
        Thread.Sleep(milliseconds);
        for (int i = keys.Length - 1; i >= 0; i--)
            Run("keyup", keys[i]);
    }

    /// <summary>The window's inner area on the screen.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var m = GeometryPattern().Match(Run("getwindowgeometry", window));
        Assert.True(m.Success, "xdotool gave no geometry for window " + window);
        int At(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), At(4));
    }

    /// <summary>The screen's root window: focusing it takes the focus from every other window.</summary>
    public static string Root()
    {
        string id = Run("search", "--maxdepth", "0", "").Split('\n')[0].Trim();
        Assert.False(id.Length == 0, "xdotool found no root window");
        return id;
    }

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryPattern();
}
