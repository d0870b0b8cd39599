/*
 * Tests the decision whether a window can be opened, first with given values and a fake opener,
 * then against real X displays. DisplayProbe.Problem returns null when a window is possible and
 * otherwise a message. The test on a live display runs only where window tests can.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Tests.Windowed;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class DisplayProbeTests
{
    // The opener stands in for the X server: it accepts ":0" and ":99" only.
    [Theory]
    [InlineData(true, null, null, "DISPLAY and WAYLAND_DISPLAY are both unset")]
    [InlineData(true, "", "", "DISPLAY and WAYLAND_DISPLAY are both unset")]
    [InlineData(true, " ", null, "DISPLAY and WAYLAND_DISPLAY are both unset")]
    [InlineData(true, null, "wayland-0", "only WAYLAND_DISPLAY is set")]
    [InlineData(true, ":987", null, "The display ':987' cannot be opened: refused")]
    [InlineData(true, "garbage", "wayland-0", "The display 'garbage' cannot be opened: refused")]
    [InlineData(true, ":0", null, null)]
    [InlineData(true, ":99", "", null)]
    [InlineData(false, null, null, null)]
    [InlineData(false, ":987", null, null)]
    public void A_window_is_possible_on_linux_only_with_an_x_display_that_opens(bool isLinux, string? display, string? wayland, string? problem)
    {
        // An opener returns null on success or the reason for failure, and that reason ends up in
        // the message after the display's name. Off Linux the display is not judged, so even
        // ":987" gives no problem.
        string? found = DisplayProbe.Problem(isLinux, display, wayland, d => d is ":0" or ":99" ? null : "refused");

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
            Assert.EndsWith("or use --headless.", found, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("unix:65001")]
    public void The_real_probe_finds_no_server_behind_a_display_nobody_runs(string display)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.NotNull(X11Connection.TryOpen(display));
    }

    [WindowFact]
    public void The_real_probe_opens_the_display_the_window_tests_run_on()
    {
        WindowTestEnvironment.Require();
        Assert.Null(DisplayProbe.Problem());
        var held = DisplayProbe.Hold(out string? problem);
        Assert.Null(problem);
        Assert.NotNull(held);
        // Disposing twice is deliberate: the second call must do nothing, not fail.
        held.Dispose();
        held.Dispose();
    }
}
