using System.Diagnostics;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>What only a real window shows: fullscreen and placement across starts, focus, and keys as the system sends them.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBehaviourTests : IDisposable
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(5);

    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-window-behaviour-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The virtual screen is 1280 x 1024, so fullscreen shows as a view 1024 tall; the default window's is 960.
    [WindowFact("xdotool")]
    public void F11_and_alt_enter_switch_fullscreen_and_each_start_restores_the_window_and_the_mode_it_was_left_in()
    {
        WindowTestEnvironment.Require("xdotool");
        string data = Path.Combine(_dir, "data");

        Start(data, "Tilvo placement 1", (host, window, probe) =>
        {
            Assert.Equal((370, 32, 540, 960), Xdotool.Geometry(window));
            Xdotool.HoldKeys(80, "F11");
            AssertView(host, 1024, "F11 did not make the window fullscreen");
            Xdotool.HoldKeys(80, "Alt_L", "Return");
            AssertView(host, 960, "Alt+Enter did not bring the window back");
            Xdotool.Run("windowsize", window, "600", "800");
            Xdotool.Run("windowmove", window, "100", "120");
            AssertView(host, 800, "the window was not resized");
        });
        Assert.Equal(new StoredPlacement(100, 120, 600, 800, false), Stored(data));

        Start(data, "Tilvo placement 2", (host, window, probe) =>
        {
            Assert.Equal((100, 120, 600, 800), Xdotool.Geometry(window));
            Xdotool.HoldKeys(80, "F11");
            AssertView(host, 1024, "F11 did not make the window fullscreen");
        });
        Assert.Equal(new StoredPlacement(100, 120, 600, 800, true), Stored(data));

        Start(data, "Tilvo placement 3", (host, window, probe) =>
        {
            AssertView(host, 1024, "the window did not start fullscreen");
            Xdotool.HoldKeys(80, "F11");
            AssertView(host, 800, "F11 did not leave fullscreen");
            Assert.Equal((100, 120, 600, 800), Xdotool.Geometry(window));
        });
    }

    [WindowFact("xdotool")]
    public void Focus_loss_holds_the_game_without_spinning_and_the_return_resumes_with_no_time_jump_and_drops_the_focusing_click()
    {
        WindowTestEnvironment.Require("xdotool");
        Start(null, "Tilvo focus", (host, window, probe, steps) =>
        {
            // Given the focus first: without a window manager a new window need not get it, and the backend then
            // only assumes it has it.
            Xdotool.Point(window);
            Xdotool.Run("windowfocus", window);
            int given = host.FramesDrawn;
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > given + 3, Soon));
            Xdotool.Run("windowfocus", Xdotool.Root());
            Assert.True(WindowedRun.WaitUntil(() => host.IsHeld, Soon), "the game was not held when the window lost focus");

            int frames = host.FramesDrawn;
            long stepsHeld = steps.Total;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            Thread.Sleep(1000);
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            Assert.Equal(frames, host.FramesDrawn);
            Assert.Equal(stepsHeld, steps.Total);
            Assert.True(used < TimeSpan.FromMilliseconds(300), $"the held loop used {used.TotalMilliseconds} ms of processor in 1 s");
            Assert.True(host.Engine.Audio.Suspended);

            // Back, with a click at once, as a click on the window gives it the focus.
            int lastBefore = probe.LastFrame;
            Xdotool.Run("windowfocus", window);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
            Assert.True(WindowedRun.WaitUntil(() => probe.LastFrame > lastBefore + 30 && host.FramesDrawn > frames + 31, Soon),
                "the game did not go on after the focus came back");
            Assert.False(host.IsHeld);
            Assert.False(host.Engine.Audio.Suspended);
            Assert.Equal(0, probe.Presses);

            // The game goes on from where it stood: the first frame back brings no time, so plays no step, and the
            // time away is never caught up (that would be five steps in a frame).
            Assert.Equal(0, steps.Of(frames));
            for (int f = frames + 1; f <= frames + 30; f++)
                Assert.InRange(steps.Of(f), 0, 2);
            Assert.Equal("focus False|pause True|pause False|focus True", probe.Told);

            Xdotool.Point(window);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
            Assert.True(WindowedRun.WaitUntil(() => probe.Presses == 1, Soon), "a later click was not seen");
        }, hold: true); // asked for: the virtual display has no window manager
    }

    // Without a window manager focus stays with the last window opened, even after it closes: a held game would
    // never come back, so there the game is not held at all.
    [WindowFact("xdotool")]
    public void On_a_display_without_a_window_manager_a_focus_loss_does_not_hold_the_game()
    {
        WindowTestEnvironment.Require("xdotool");
        Start(null, "Tilvo bare display", (host, window, probe) =>
        {
            Xdotool.Run("windowfocus", window);
            Thread.Sleep(100);
            Xdotool.Run("windowfocus", Xdotool.Root());
            int frames = host.FramesDrawn;
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > frames + 30, Soon), "the game stopped when the window lost focus");
            Assert.False(host.IsHeld);
            Assert.Equal("", probe.Told);
        });
    }

    // System key repeat sends more presses while a key is held; only the first is a press for the game. Xvfb repeats
    // after 660 ms, so a 1.2 s hold repeats. A key tapped faster than a frame still counts. And the window loop
    // allocates nothing while all this goes on.
    [WindowFact("xdotool")]
    public void A_held_key_is_one_press_whatever_the_key_repeat_a_tap_within_a_frame_is_one_and_the_loop_allocates_nothing()
    {
        WindowTestEnvironment.Require("xdotool");
        Start(null, "Tilvo keys", (host, window, probe) =>
        {
            Xdotool.Point(window);
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > 60, Soon), "the window did not run");
            long bytes = host.WindowThreadBytes;
            int frames = host.FramesDrawn;

            Xdotool.HoldKeys(1200, "space");
            Xdotool.HoldKeys(80, "Return");
            // Pressed and released within a frame: a polled "pressed" state would miss most of these.
            for (int i = 0; i < 3; i++)
            {
                Xdotool.Run("key", "--delay", "0", "Return");
                Thread.Sleep(40);
            }
            Xdotool.HoldKeys(80, "Escape");
            Xdotool.Run("mousemove", "--window", window, "200", "300");
            Assert.True(WindowedRun.WaitUntil(() => probe.Keys(Key.Escape) == 1, Soon), "Escape never arrived");
            int seen = host.FramesDrawn;
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > seen + 5, Soon));

            Assert.Equal((1, 4, 1), (probe.Keys(Key.Space), probe.Keys(Key.Enter), probe.Keys(Key.Escape)));
            Assert.True(host.FramesDrawn - frames > 60);
            Assert.Equal(0, host.WindowThreadBytes - bytes);
        });
    }

    private static void AssertView(DesktopHost host, int height, string failure) =>
        Assert.True(WindowedRun.WaitUntil(() => host.View.Height == height, Soon), $"{failure}: the view is {host.View}");

    private static StoredPlacement Stored(string data) =>
        WindowPlacement.Read(Preferences.OpenReadOnly(Path.Combine(data, "preferences.json"), new Log(null, null, TextWriter.Null)));

    /// <summary>Runs the fixture scene in a window until <paramref name="body"/> is done; a data folder keeps its placement.</summary>
    private void Start(string? data, string title, Action<DesktopHost, string, FocusProbe> body, bool? hold = null) =>
        Start(data, title, (host, window, probe, _) => body(host, window, probe), hold);

    private void Start(string? data, string title, Action<DesktopHost, string, FocusProbe, StepsPerFrame> body, bool? hold = null)
    {
        var steps = new StepsPerFrame();
        var fixture = new FixtureScene();
        var probe = fixture.Scene.Create("Probe").AddComponent<FocusProbe>();
        var engine = new GameEngine(new EngineOptions
        {
            Seed = 1, LogToConsole = false, DataFolder = data ?? Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N")),
        });
        engine.Scenes.LoadNow(fixture.Scene);
        using var host = new DesktopHost(engine);
        var run = WindowedRun.Start(host, new DesktopRunOptions
        {
            Title = title, Antialiasing = false, Audio = false, RememberPlacement = data is not null, HoldWhenUnfocused = hold,
            Observer = steps,
        });
        try
        {
            Assert.True(WindowedRun.WaitUntil(() => host.FramesDrawn > 2, TimeSpan.FromSeconds(10)), "the window never drew a frame");
            string window = Xdotool.FindWindow(title);
            Xdotool.Point(window);
            body(host, window, probe, steps);
        }
        finally
        {
            host.RequestStop();
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, TimeSpan.FromSeconds(10)));
        }
    }

    /// <summary>The steps each drawn frame played, by the frame's number from 0.</summary>
    private sealed class StepsPerFrame : IFrameObserver
    {
        private readonly int[] _steps = new int[1 << 14];
        private int _frames;
        private long _total;

        public long Total => Interlocked.Read(ref _total);

        public int Of(int frame) => Volatile.Read(ref _steps[frame & (_steps.Length - 1)]);

        public void Reached(FramePoint point, FrameFacts frame)
        {
            if (point == FramePoint.Stepped)
                Interlocked.Add(ref _total, frame.Steps);
            if (point == FramePoint.Presented)
                Volatile.Write(ref _steps[_frames++ & (_steps.Length - 1)], frame.Steps);
        }
    }

    /// <summary>Presses, keys and notifications, written on the window's thread without allocating.</summary>
    private sealed class FocusProbe : Behaviour
    {
        private readonly int[] _keys = new int[Enum.GetValues<Key>().Length];
        private readonly List<string> _told = [];
        private int _lastFrame;
        private int _presses;

        public int LastFrame => Volatile.Read(ref _lastFrame);

        public int Presses => Volatile.Read(ref _presses);

        public string Told
        {
            get
            {
                lock (_told)
                    return string.Join('|', _told);
            }
        }

        public int Keys(Key key) => Volatile.Read(ref _keys[(int)key]);

        protected override void OnFrame()
        {
            var input = Engine.Input;
            if (input.PointerPressed)
                Interlocked.Increment(ref _presses);
            for (int k = 1; k < _keys.Length; k++)
            {
                if (input.GetKeyDown((Key)k))
                    Interlocked.Increment(ref _keys[k]);
            }
            int frame = Time.FrameCount;
            Volatile.Write(ref _lastFrame, frame);
        }

        protected override void OnFocusChanged(bool focused)
        {
            lock (_told)
                _told.Add($"focus {focused}");
        }

        protected override void OnPauseChanged(bool paused)
        {
            lock (_told)
                _told.Add($"pause {paused}");
        }
    }
}
