/*
 * Covers DesktopHost when it is given a task for its engine instead of a finished one.
 * WindowedRun.Start runs the host and returns a task for the exit code, while the test's own
 * thread decides when, or whether, the engine arrives. One test completes the task late, the other
 * hands over a task that has already failed.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>A window opened while its engine is still being made on another thread, as the game starts.</summary>
[Collection(WindowCollection.Name)]
public sealed class EngineBeingMadeTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so a host that never ends fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-engine-made-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public async Task An_engine_that_arrives_after_the_window_opened_is_run_and_quit_as_one_given_at_once()
    {
        WindowTestEnvironment.Require();
        // Asynchronous continuations keep SetResult from running code that awaits the engine
        // inline on the test's thread.
        var made = new TaskCompletionSource<GameEngine>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var host = new DesktopHost(made.Task);
        var run = WindowedRun.Start(host, new DesktopRunOptions { Frames = 5, Title = "Tilvo engine later", Audio = false });

        // The window's thread waits for the engine; nothing has been drawn.
        await Task.Delay(300);
        Assert.False(run.IsCompleted);
        Assert.Equal(0, host.FramesDrawn);
        var fixture = new FixtureScene();
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(_dir, "later") });
        // The scene is loaded before SetResult, since the host may start using the engine as soon
        // as the task completes.
        engine.Scenes.LoadNow(fixture.Scene);
        made.SetResult(engine);

        Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, Limit));
        Assert.Equal(5, host.FramesDrawn);
        // The host has to quit an engine it was handed late, too.
        Assert.True(engine.HasQuit);
    }

    [WindowFact]
    public void An_engine_that_could_not_be_made_ends_the_run_with_its_own_error_and_leaves_no_window_behind()
    {
        WindowTestEnvironment.Require();
        using var host = new DesktopHost(Task.FromException<GameEngine>(new IOException("the store is on a disk that went away")));
        var run = WindowedRun.Start(host, new DesktopRunOptions { Frames = 5, Title = "Tilvo engine failed", Audio = false });

        // Task.Wait wraps the failure in an AggregateException; the inner one must be the very
        // IOException type given above, not a wrapper of the host's.
        var error = Assert.Throws<AggregateException>(() => run.Wait(Limit)).InnerException;
        Assert.Equal("the store is on a disk that went away", Assert.IsType<IOException>(error).Message);

        // The process can still open its one window.
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(_dir, "after") });
        engine.Scenes.LoadNow(new FixtureScene().Scene);
        // The failed host is disposed only when the method ends, so its run must have closed the
        // window by itself for this one to open.
        using var next = new DesktopHost(engine);
        Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(WindowedRun.Start(next, new DesktopRunOptions { Frames = 2, Title = "Tilvo after", Audio = false }), Limit));
    }
}
