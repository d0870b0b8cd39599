using Tilvo.Desktop.Hosting;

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
        }) { IsBackground = true, Name = "window" };
        thread.Start();
        return done.Task;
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
