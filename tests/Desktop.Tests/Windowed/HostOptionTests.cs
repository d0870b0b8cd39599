/*
 * Feeds DesktopHost.Run one bad option per theory row and checks that it returns the bad-options
 * code, names the problem in the supplied error writer and draws no frame. The last two rows need
 * something real on disk to collide with. BlockingFile and BlockingFolder create it in the temp
 * folder while the row data is built.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>Options are checked before any window opens, so these run without a display.</summary>
public class HostOptionTests
{
    public static TheoryData<string, DesktopRunOptions, string> BadOptions => new()
    {
        { "zero frames", new DesktopRunOptions { Frames = 0 }, "frame count" },
        { "negative width", new DesktopRunOptions { Width = -540 }, "window size" },
        { "negative frame rate", new DesktopRunOptions { FrameRate = -30 }, "frame rate" },
        { "not a png", new DesktopRunOptions { ScreenshotPath = "shot.jpg" }, ".png" },
        { "empty screenshot path", new DesktopRunOptions { ScreenshotPath = " " }, "empty" },
        { "folder under a file", new DesktopRunOptions { ScreenshotPath = Path.Combine(BlockingFile, "sub", "shot.png") }, "Cannot write" },
        { "a folder where the shot goes", new DesktopRunOptions { ScreenshotPath = BlockingFolder }, "is a folder" },
    };

    private static string BlockingFile
    {
        get
        {
            // The name is fixed, so a repeated evaluation overwrites one file instead of adding
            // another.
            var path = Path.Combine(Path.GetTempPath(), "tilvo-host-options-file");
            File.WriteAllText(path, "in the way");
            return path;
        }
    }

    /// <summary>
    /// CreateDirectory accepts a folder that already exists, so reruns work. The name ends in .png
    /// so that the extension is not what gets the path rejected.
    /// </summary>
    private static string BlockingFolder => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tilvo-host-options-folder.png")).FullName;

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_exit_with_code_two_and_a_clear_message_without_opening_a_window(string name, DesktopRunOptions options, string mentions)
    {
        var errors = new StringWriter();
        var engine = new GameEngine(new EngineOptions { LogToConsole = false, DataFolder = Path.Combine(Path.GetTempPath(), "tilvo-host-" + Guid.NewGuid().ToString("N")) });
        using var host = new DesktopHost(engine);

        // The with copy redirects the errors and leaves the row's own options unchanged.
        int exit = host.Run(options with { Errors = errors });

        Assert.Equal(DesktopHost.ExitBadOptions, exit);
        Assert.Contains(mentions, errors.ToString());
        Assert.Equal(0, host.FramesDrawn);
        Assert.False(engine.HasQuit, name);
    }
}
