/*
 * Starts the real game on Linux with displays that cannot be opened, and checks that it ends
 * promptly with exit code 1 and mentions --headless.
 */
using System.Diagnostics;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class DisplayStartTests
{
    // Each of these used to take the process down inside window creation (exit 139).
    [Theory]
    [InlineData("no server")]
    [InlineData("garbage")]
    [InlineData("wayland only")]
    public void A_display_that_cannot_be_opened_ends_the_start_with_exit_one_and_the_headless_advice(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Display names are chosen at run time because a free number depends on the machine;
        // "wayland only" falls to the last arm and gets null.
        string? display = kind switch
        {
            "no server" => UnusedDisplay(),
            "garbage" => "garbage",
            _ => null,
        };
        var data = Directory.CreateTempSubdirectory("tilvo-nodisplay-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var result = GameProcess.Run(["--frames", "3", "--data-dir", data], new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["WAYLAND_DISPLAY"] = kind == "wayland only" ? "wayland-0" : null,
            });

            // Assert.True is used so that a failure also shows what the game printed.
            Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Errors}");
            Assert.Contains("--headless", result.Errors, StringComparison.Ordinal);
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Counts up from 987 to the first number with neither an X socket nor a lock file, so ":987"
    /// becomes ":988" if 987 is taken.
    /// </summary>
    private static string UnusedDisplay()
    {
        for (int n = 987; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return ":" + n;
        }
    }
}
