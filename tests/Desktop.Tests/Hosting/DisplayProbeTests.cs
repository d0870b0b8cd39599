using Tilvo.Desktop.Hosting;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, " ", null, false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, ":99", "", true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_is_possible_only_with_a_display_on_linux(bool isLinux, string? display, string? wayland, bool expected)
    {
        Assert.Equal(expected, DisplayProbe.HasDisplay(isLinux, display, wayland));
    }
}
