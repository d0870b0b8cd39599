/*
 * Runs a fixture scene in a window with a screenshot path and no frame limit, then stops it from
 * the test thread. One case leaves the path free and expects the file; the other blocks it in
 * mid-run and expects an error text and another exit code. In both the engine must have quit.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Windowed;

[Collection(WindowCollection.Name)]
public class ScreenshotRunTests
{
    // A run without a frame limit ends when it is closed, and the shot is of that last frame; a path that checked out
    // at the start but is taken during the run is told with the reason.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_frame_limit_the_shot_is_written_when_the_run_is_stopped_or_the_failure_is_told(bool pathTakenDuringRun)
    {
        WindowTestEnvironment.Require();
        string folder = Directory.CreateTempSubdirectory("tilvo-shot-run-").FullName;
        string path = Path.Combine(folder, "last.png");
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(folder, "data") });
        engine.Scenes.LoadNow(new FixtureScene().Scene);
        using var host = new DesktopHost(engine);
        var errors = new StringWriter();
        try
        {
            var run = WindowedRun.Start(host, new DesktopRunOptions { ScreenshotPath = path, Audio = false, Title = "Tilvo shot", Errors = errors });
            // Frames drawn mean start-up is over, so the path is blocked only after it was
            // checked.
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > 2, TimeSpan.FromSeconds(10)), "the window never drew a frame");
            // A directory of the same name makes the file impossible to write.
            if (pathTakenDuringRun)
                Directory.CreateDirectory(path);
            host.RequestStop();
            int exit = WindowedRun.Wait(run, TimeSpan.FromSeconds(10));

            if (pathTakenDuringRun)
            {
                Assert.Equal(DesktopHost.ExitNoWindow, exit);
                // The final \S demands some reason after the colon, not just the path.
                Assert.Matches(@"could not be written to '.*last\.png': \S", errors.ToString());
            }
            else
            {
                Assert.Equal(DesktopHost.ExitOk, exit);
                Assert.Equal("", errors.ToString());
                Assert.True(File.Exists(path), "no screenshot was written");
            }
            Assert.True(engine.HasQuit);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
