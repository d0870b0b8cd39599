using System.Diagnostics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Platform;
using Tilvo.Platform.Consent;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A first start played by the keyboard alone through the display server and the window's own input: the consent
/// card, play, a pause held while time passes, the countdown back into the run, a second pause by Escape, and the
/// paused card's way back to the menu. The open path keeps obstacles off its first tiles, so the run lasts while the
/// keys arrive.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseKeysWindowTests : IDisposable
{
    private const string Title = "Tilvo pause keys";
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(10);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-pause-keys-" + Guid.NewGuid().ToString("N"));

    public PauseKeysWindowTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [WindowFact("xdotool")]
    public void The_keyboard_alone_pauses_a_run_holds_it_counts_down_back_into_it_and_leaves_it_for_the_menu()
    {
        WindowTestEnvironment.Require("xdotool");
        var options = new LaunchOptions { Path = PathKind.Open };
        var engine = new Tilvo.Engine.GameEngine(new Tilvo.Engine.EngineOptions { Seed = 4, LogToConsole = false, DataFolder = _folder });
        TilvoApp.RegisterScenes(engine, options);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        var host = new DesktopHost(engine);
        var run = WindowedRun.Start(host, new DesktopRunOptions { Antialiasing = false, Title = Title, PaintUi = WindowedRun.PaintUi() });
        try
        {
            string window = Xdotool.FindWindow(Title);
            Xdotool.Point(window);

            // The consent card opens on its primary choice: Enter takes it.
            Until(() => PlatformRoot.Of(engine).GetComponent<ConsentRuntime>()?.Card is { IsOpen: true }, "the consent card");
            Thread.Sleep(300);
            Xdotool.HoldKeys(80, "Return");
            Until(() => GameCanvas.Instance?.PanelMainMenu.CurrentState == State.Open && engine.Input.CaptureHolder is null, "the menu");
            Thread.Sleep(500);
            var canvas = GameCanvas.Instance!;
            int gameOvers = 0;
            canvas.PanelGameOver.OnOpen += () => Interlocked.Increment(ref gameOvers);

            Xdotool.HoldKeys(80, "Return");
            Until(() => GamePause.Instance!.InRun, "the run to start");
            Xdotool.HoldKeys(80, "p");
            var pause = GamePause.Instance!;
            Until(() => pause.Current == GamePause.Phase.Paused, "the pause");
            var hero = GameManager.Instance!.PlayerController.Transform;
            var held = hero.Position;
            Thread.Sleep(400);
            Assert.Equal(held, hero.Position);
            Assert.Equal(0f, engine.Time.TimeScale);

            // Resume is the focused button: Enter counts down, and the hero stays put until the countdown ends.
            Xdotool.HoldKeys(80, "Return");
            Until(() => pause.Current == GamePause.Phase.CountingDown, "the countdown");
            var counting = Stopwatch.StartNew();
            Until(() => pause.Current == GamePause.Phase.Running, "the run to go on");
            Assert.InRange(counting.Elapsed.TotalSeconds, 1.2, 3);
            Until(() => hero.Position != held, "the hero to move again");

            Xdotool.HoldKeys(80, "Escape");
            Until(() => pause.Current == GamePause.Phase.Paused, "the pause by Escape");
            Thread.Sleep(400);
            Xdotool.HoldKeys(80, "Down");
            Xdotool.HoldKeys(80, "Return");
            Until(() => canvas.PanelMainMenu.CurrentState == State.Open && !pause.InRun, "the menu after leaving the run");
            Assert.Equal(0, Volatile.Read(ref gameOvers));
            Assert.Equal(1f, engine.Time.TimeScale);
        }
        finally
        {
            host.RequestStop();
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, Step));
        }
    }

    private static void Until(Func<bool> condition, string what) =>
        Assert.True(WindowedRun.WaitUntil(condition, Step), $"waited in vain for {what}");
}
