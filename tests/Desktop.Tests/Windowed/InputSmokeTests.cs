/*
 * Drives a real window through xdotool and checks what reaches the engine: pointer positions in
 * view pixels, the Escape key, and clicks on a UI button. Each test builds a scene with an
 * InputProbe, loads it, starts the host and waits for a few drawn frames before sending input. The
 * run goes on while the test thread polls the probe, so results are awaited with time limits. Each
 * test ends by requesting a stop and waiting for the run's exit code.
 */
using System.Globalization;
using System.Numerics;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Tilvo.Desktop.Tests.Windowed;

[Collection(WindowCollection.Name)]
public class InputSmokeTests
{
    private const string Title = "Tilvo input";

    [WindowFact("xdotool")]
    public void Held_click_and_escape_reach_the_engine_in_view_pixels_and_escape_does_not_close_the_window()
    {
        WindowTestEnvironment.Require("xdotool");
        var scene = new Scene("Input");
        var probe = scene.Create("Probe").AddComponent<InputProbe>();
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(Path.GetTempPath(), "tilvo-window-" + Guid.NewGuid().ToString("N")) });
        engine.Scenes.LoadNow(scene);
        using var host = new DesktopHost(engine);
        // Wider than 9:16, so the interface column has 90 pixels of the world on either side.
        var run = WindowedRun.Start(host, new DesktopRunOptions { Width = 720, Height = 960, Antialiasing = false, Title = Title });
        try
        {
            // Input sent before the window draws could be lost, so the first frames are awaited.
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > 2, TimeSpan.FromSeconds(10)), "the window never drew a frame");
            string window = Xdotool.FindWindow(Title);
            Xdotool.Run("mousemove", "--window", window, "360", "300");
            Thread.Sleep(50);
            // A press and release inside one frame is lost by the backend's polling: hold buttons and keys.
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
            Xdotool.Run("keydown", "Escape");
            Thread.Sleep(60);
            Xdotool.Run("keyup", "Escape");

            // Both events must have been seen: Released starts as null and EscapeFrame as -1, so
            // neither passes by default.
            Assert.True(WindowedRun.WaitUntil(() => probe.Seen is { Released: not null, EscapeFrame: > 0 }, TimeSpan.FromSeconds(5)),
                $"input never arrived: {probe.Seen}");
            int escapeFrame = probe.Seen.EscapeFrame;
            // Frames that continue past the one with Escape show that the key did not end the run.
            Assert.True(WindowedRun.WaitUntil(() => probe.Seen.LastFrame > escapeFrame + 2, TimeSpan.FromSeconds(5)), "the game stopped after Escape");

            var seen = probe.Seen;
            // The 9:16 column in a 720 x 960 window is 540 wide and starts at (720 - 540) / 2 =
            // 90, so window x 360 becomes view x 270. The column has the full height, so y stays
            // 300.
            Assert.Equal(new ViewRectPoint(270, 300), ViewRectPoint.Of(seen.Pressed));
            Assert.Equal(new ViewRectPoint(270, 300), ViewRectPoint.Of(seen.Released));
            Assert.True(host.IsRunning);
            Assert.False(engine.HasQuit);
        }
        finally
        {
            // Runs after a failed assertion too, and waits for the run to end before the host is
            // disposed on leaving the method.
            host.RequestStop();
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, TimeSpan.FromSeconds(10)));
        }
        Assert.True(engine.HasQuit, "the end of the run did not send the quit notification");
    }

    // Window size, then window pixels: the button's middle and a point off it. The miss points lie inside the
    // button's span in raw window pixels, so a pointer fed without taking off the world beside the column would
    // click; the 270 x 480 window is smaller than the 540 x 960 layout, so a pointer and a layout in different units
    // would miss the button.
    [WindowTheory("xdotool")]
    [InlineData(720, 960, 360, 840, 150, 840)]
    [InlineData(1200, 540, 600, 473, 150, 473)]
    [InlineData(540, 1200, 270, 960, 270, 850)]
    [InlineData(270, 480, 135, 420, 135, 380)]
    public void A_held_click_on_the_button_raises_its_click_once_and_a_click_beside_it_none(int width, int height,
        int hitX, int hitY, int missX, int missY)
    {
        WindowTestEnvironment.Require("xdotool");
        var fixture = new FixtureScene();
        var probe = fixture.Scene.Create("Probe").AddComponent<InputProbe>();
        int clicks = 0;
        // The handler runs while the test thread reads the count, hence the interlocked increment
        // here and the volatile reads below.
        fixture.Button.OnClick += () => Interlocked.Increment(ref clicks);
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(Path.GetTempPath(), "tilvo-window-" + Guid.NewGuid().ToString("N")) });
        engine.Scenes.LoadNow(fixture.Scene);
        using var host = new DesktopHost(engine);
        string title = $"Tilvo click {width}x{height}";
        var run = WindowedRun.Start(host, new DesktopRunOptions
        {
            Width = width, Height = height, Antialiasing = false, Title = title, PaintUi = WindowedRun.PaintUi(),
        });
        try
        {
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > 2, TimeSpan.FromSeconds(10)), "the window never drew a frame");
            string window = Xdotool.FindWindow(title);

            // The click is dispatched before behaviours run, so once the probe saw the release the click is settled.
            HoldClick(window, missX, missY);
            // The miss goes first, so the count must still be zero. At 720 x 960 the button spans
            // view x 130..410; window x 150 is view x 60, left of it, while the later hit at 360
            // is view x 270, inside it.
            Assert.True(WindowedRun.WaitUntil(() => probe.Seen.Releases == 1, TimeSpan.FromSeconds(5)), $"the first click never arrived: {probe.Seen}");
            Assert.True(Volatile.Read(ref clicks) == 0, $"a click at view {probe.Seen.Released} beside the button (view {host.View}) clicked it");

            HoldClick(window, hitX, hitY);
            Assert.True(WindowedRun.WaitUntil(() => probe.Seen.Releases == 2, TimeSpan.FromSeconds(5)), $"the second click never arrived: {probe.Seen}");
            // This is the latest frame at the time of reading, which may be later than the release
            // itself. Waiting more than three frames beyond it gives a repeated click time to show
            // up before the count is checked.
            int releasedFrame = probe.Seen.LastFrame;
            Assert.True(WindowedRun.WaitUntil(() => probe.Seen.LastFrame > releasedFrame + 3, TimeSpan.FromSeconds(5)), "the game stopped after the click");
            if (Volatile.Read(ref clicks) != 1)
                Assert.Fail($"{clicks} clicks from one click at view {probe.Seen.Released} on the button at {fixture.Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect} (view {host.View})");
        }
        finally
        {
            host.RequestStop();
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, TimeSpan.FromSeconds(10)));
        }
    }

    /// <summary>
    /// Takes window pixels, not view pixels: callers include the margin beside the column. The
    /// pauses let the move arrive before the press and keep the button down long enough to be
    /// polled.
    /// </summary>
    private static void HoldClick(string window, int x, int y)
    {
        Xdotool.Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(50);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(60);
        Xdotool.Run("mouseup", "1");
    }



    private readonly record struct ViewRectPoint(int X, int Y)
    {
        /// <summary>
        /// Rounds to whole pixels so that positions compare exactly: 269.6 becomes 270. A null
        /// position stays null, so input that was not seen fails the comparison instead of
        /// throwing.
        /// </summary>
        public static ViewRectPoint? Of(Vector2? p) => p is { } v ? new ViewRectPoint((int)MathF.Round(v.X), (int)MathF.Round(v.Y)) : null;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
    }
}
