using Raylib_cs;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Rendering;
using Tilvo.Desktop.Text;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>Runs a host on a thread of its own: that thread owns the window and its GL context for the whole run.</summary>
internal static class WindowedRun
{
    public static Task<int> Start(DesktopHost host, DesktopRunOptions options)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(host.Run(options));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// The interface painter as the game's own window makes it: on the window's thread at the first frame, once a
    /// GL context exists for its font. One per run, since each run has a context of its own. A lookup given picks
    /// the font instead of the game's chain (one without a path: the built-in font).
    /// </summary>
    public static Action<GameEngine, Rectangle> PaintUi(FontLookup? font = null)
    {
        UiPainter? painter = null;
        return (engine, view) => (painter ??= new UiPainter(engine.Log, font is null ? null : FontAtlasJob.RunNow(font))).Paint(engine, view);
    }

    public static int Wait(Task<int> run, TimeSpan timeout)
    {
        if (!run.Wait(timeout))
            Assert.Fail($"The window run did not end within {timeout.TotalSeconds} s.");
        return run.Result;
    }

    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition())
                return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    public static string ArtifactPath(string fileName) =>
        Path.Combine(AppContext.BaseDirectory, "window-artifacts", fileName);
}
