/*
 * Starts the composed app on its own window thread and drives it from the test thread. Start
 * prepares the engine, stored consent and short ad clips before loading the first scene, then
 * returns the engine, host and running task. One test follows the services to readiness and a
 * rewarded video to its payout; the other sends real key presses through the exit dialog. Both
 * poll with time limits, since everything they watch happens on the window's thread.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.Threading;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>The whole app in a window, from the start-up scene, as the game's own executable composes it.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own data folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-startup-window-" + Guid.NewGuid().ToString("N"));

    public StartupWindowTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private (GameEngine Engine, DesktopHost Host, Task<int> Run) Start(string title)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = _folder, Platform = AppPlatform.IPhone });
        var options = new LaunchOptions();
        TilvoApp.RegisterScenes(engine, options);
        // Half-second clips let the video finish well inside the ten-second wait for its result.
        AdNetwork.For(engine).Options = new AdNetworkOptions { ClipSeconds = 0.5f };
        // Consent was given in an earlier run, so no card stands between the keys and the game.
        engine.Preferences.SetString(ConsentRuntime.AnswerKey, ConsentRuntime.Granted);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        using var host = new DesktopHost(engine);
        var run = WindowedRun.Start(host, new DesktopRunOptions { Antialiasing = false, Title = title, PaintUi = WindowedRun.PaintUi() });
        return (engine, host, run);
    }

    [WindowFact]
    public void The_services_are_ready_well_within_a_second_of_the_first_frame_and_a_rewarded_video_plays_to_its_reward()
    {
        WindowTestEnvironment.Require();
        var (engine, host, run) = Start("Tilvo start-up");
        // Written on the window's thread and polled from this one.
        int actions = 0;
        bool? told = null;
        ThirdPartyManager.OnRewardedFinishedCallback += ok => told = ok;
        float readyAt = -1;
        ThirdPartyManager.OnThirdPartiesLoaded += () => readyAt = engine.Time.RealtimeSinceStartup;
        try
        {
            Assert.True(WindowedRun.WaitUntil(() => readyAt >= 0, TimeSpan.FromSeconds(10)), "the services never became ready");
            // Both ends count: services ready at 0.05 s fail just as those ready at 1.5 s do.
            Assert.InRange(readyAt, 0.2f, 1f);

            // Through the dispatcher, so the call is made on the window's thread, where the game runs.
            MainThreadDispatcher.Instance!.Enqueue(() =>
            {
                var ads = ThirdPartyManager.Instance!.Ads;
                ads.ShowRewarded(ads.RewardedAdUnit, () => actions++);
            });
            // Any answer ends this wait, even a refusal; the last assertion is what requires it to
            // be true.
            Assert.True(WindowedRun.WaitUntil(() => told is not null, TimeSpan.FromSeconds(10)), "the video never paid");
            Assert.True(WindowedRun.WaitUntil(() => Volatile.Read(ref actions) == 1, TimeSpan.FromSeconds(5)), "the reward action never ran");
            Assert.True(told);
        }
        finally
        {
            // In the finally block, so a failed assertion still ends the window thread before the
            // next test opens its window.
            host.RequestStop();
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, TimeSpan.FromSeconds(10)));
        }
    }

    [WindowFact("xdotool")]
    public void Escape_opens_the_exit_dialog_and_yes_ends_the_run_through_the_quit_step()
    {
        WindowTestEnvironment.Require("xdotool");
        const string title = "Tilvo exit";
        var (engine, host, run) = Start(title);
        try
        {
            // The pattern also covers the time before the manager exists, when Instance is null.
            Assert.True(WindowedRun.WaitUntil(() => ThirdPartyManager.Instance is { ThirdPartiesLoaded: true }, TimeSpan.FromSeconds(10)));
            // The anchors demand the exact title; the search prints one id per line and the first
            // is used.
            string window = Xdotool.Run("search", "--name", "^" + title + "$").Split('\n')[0].Trim();
            Assert.NotEmpty(window);
            // With no window manager, keys go to the window under the pointer, so it is moved
            // there before any key is sent.
            Xdotool.Run("mousemove", "--window", window, "5", "5");
            Xdotool.Run("windowfocus", window);

            Xdotool.HoldKeys(80, "Escape");
            Assert.True(WindowedRun.WaitUntil(() => NativeDialog.For(engine).IsShowing, TimeSpan.FromSeconds(5)), "Escape opened no dialog");
            // Return accepts the dialog. No stop has been requested yet, so the run can end in
            // time only through that answer.
            Xdotool.HoldKeys(80, "Return");
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, TimeSpan.FromSeconds(10)));
        }
        finally
        {
            // Matters when an assertion failed above; on success the run is already over.
            host.RequestStop();
        }
        Assert.True(engine.HasQuit);
        // Checked here because Dispose deletes the folder after the test.
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.json")), "the quit step saved nothing");
    }


}
