using System.Diagnostics;
using Raylib_cs;
using Tilvo.Desktop.Audio;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;
using UiRect = Tilvo.Engine.UI.UiRect;

namespace Tilvo.Desktop.Hosting;

public sealed partial class DesktopHost
{
    /// <summary>
    /// One window run, frame after frame: poll → hold → fixed steps → draw → present. The game advances only in the
    /// steps, in whole steps of real time (<see cref="StepDriver"/>); drawing shows the world between the last two of
    /// them, so it moves smoothly at any display rate.
    /// </summary>
    private sealed class WindowLoop
    {
        private const int DefaultFrameRate = 60;

        // While held the loop naps this long between looks at the window's events; a stop request wakes it at once.
        private static readonly TimeSpan HeldNap = TimeSpan.FromMilliseconds(50);

        private readonly DesktopHost _host;
        private readonly GameEngine _engine;
        private readonly DesktopRunOptions _options;
        private readonly TextWriter _errors;
        private readonly WindowKeeper _keeper;
        private readonly SceneRenderer _renderer;
        private readonly RaylibAudioOutput? _audio;
        private readonly IFrameObserver? _observer;
        private readonly DesktopInput _input = new();
        private readonly RenderList _renderList = new();
        private readonly StepDriver _driver;
        private readonly FocusHold _focus;
        private readonly bool _holds;
        private int _frameRate = -1;

        // What this frame found and did, from one named step to the next.
        private WindowLayout _layout;
        private bool _closing;
        private FocusStep _pass;
        private int _steps;
        private bool _lastFrame;

        public WindowLoop(DesktopHost host, DesktopRunOptions options, TextWriter errors, WindowKeeper keeper,
            SceneRenderer renderer, RaylibAudioOutput? audio)
        {
            _host = host;
            _engine = host.Engine;
            _options = options;
            _errors = errors;
            _keeper = keeper;
            _renderer = renderer;
            _audio = audio;
            _observer = options.Observer;
            // The frame clock is measured here rather than taken from the backend, whose frame time after a hold
            // would be the whole time away.
            _driver = new StepDriver(_engine, Stopwatch.Frequency) { BeforeStep = options.BeforeStep };
            _focus = new FocusHold(_engine, Stopwatch.GetTimestamp(), Stopwatch.Frequency);
            _holds = options.HoldWhenUnfocused ?? WindowManagerProbe.IsPresent();
            if (!_holds)
                _engine.Log.Info("The game is not held when its window loses focus (no window manager, or a run with a frame limit).");
            // The benchmark's frames each play a step, half a step into the next one, so every frame blends as a real one does.
            if (options.StepPerFrame)
                _driver.Advance(_driver.TicksPerStep / 2);
        }

        /// <summary>Frames until the run ends; answers the exit code.</summary>
        public int Run()
        {
            while (true)
            {
                _steps = 0;
                Reached(FramePoint.FrameStarted);
                Poll();
                if (Hold())
                    continue;
                Step();
                Draw();
                if (Present() is int exit)
                    return exit;
            }
        }

        /// <summary>The window's state (size, close request, focus) and the player's input, queued for the next step.</summary>
        private void Poll()
        {
            var layout = _layout = _host.Layout = WindowLayout.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _closing = Raylib.WindowShouldClose();
            long now = Stopwatch.GetTimestamp();
            _pass = _holds
                ? _focus.Step(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), now)
                : _focus.Step(focused: true, minimized: false, now);
            _host._held = _focus.IsHeld;
            if (_pass.Tick && !_closing)
            {
                // The interface lays out and hit-tests in column pixels, the same space the pointer is fed in.
                if (!layout.IsEmpty)
                {
                    var around = layout.WindowInColumn;
                    _engine.Ui.SetViewSize(layout.Column.Width, layout.Column.Height, new UiRect(around.X, around.Y, around.Width, around.Height));
                }
                _input.Poll(_engine, layout.Column, _pass.SwallowPresses);
                if (_input.FullscreenToggleRequested)
                    _keeper.ToggleFullscreen();
            }
            Reached(FramePoint.Polled);
        }

        /// <summary>
        /// In the background the game is held (<see cref="FocusHold"/>): nothing moves, so nothing is drawn, and the
        /// window's events are looked at without spinning a core. Answers whether this pass ends here.
        /// </summary>
        private bool Hold()
        {
            if (_pass.Change == FocusChange.Held)
                _keeper.Save();
            if (_pass.Tick || Stopping)
                return false;
            _host._wake.Wait(HeldNap);
            Raylib.PollInputEvents();
            return true;
        }

        /// <summary>The fixed steps now due: none at a high display rate, several at a low one, five at most.</summary>
        private void Step()
        {
            if (_pass.Tick && !_closing)
                _steps = _driver.Advance(_options.StepPerFrame ? _driver.TicksPerStep : _pass.Elapsed);
            Reached(FramePoint.Stepped);
        }

        /// <summary>
        /// The world as it stood part way into the next step, then the interface as the newest step left it. A close
        /// request still gets a last frame drawn, so the screenshot shows the game as it was left.
        /// </summary>
        private void Draw()
        {
            _lastFrame = Stopping || (_options.Frames is int limit && _host._framesDrawn + 1 >= limit);
            _renderList.Collect(_engine, _driver.Fraction);
            Reached(FramePoint.Collected);
            if (_lastFrame && _options.ScreenshotPath is not null && EdgeSmoothing.ForScreenshot(_options))
                _renderer.SmoothNextFrame();
            Raylib.BeginDrawing();
            SceneRenderer.Clear(_renderList);
            _renderer.Draw(_renderList, _layout);
            Reached(FramePoint.SceneDrawn);
            var column = _layout.Column;
            _options.PaintUi?.Invoke(_engine, new Rectangle(column.X, column.Y, column.Width, column.Height));
            Reached(FramePoint.InterfaceDrawn);
        }

        /// <summary>
        /// Shows the frame, waiting for its time at the frame rate asked for. After the first the game's sounds are
        /// readied on the device (the first frame would only be held up by it); the last is kept as the screenshot.
        /// Answers the exit code once the run is over.
        /// </summary>
        private int? Present()
        {
            Image? shot = _lastFrame && _options.ScreenshotPath is not null ? ScreenCapture.Grab() : null;
            int rate = _options.FrameRate
                ?? (_options.VSync ? 0 : _engine.Application.TargetFrameRate > 0 ? _engine.Application.TargetFrameRate : DefaultFrameRate);
            if (rate != _frameRate)
                Raylib.SetTargetFPS(_frameRate = rate);
            Raylib.EndDrawing();
            Reached(FramePoint.Presented);
            if (Interlocked.Increment(ref _host._framesDrawn) == 1 && _audio is not null && _options.AudioClips is { } clips)
            {
                foreach (var clip in clips())
                    _audio.Prepare(clip);
            }
            Interlocked.Exchange(ref _host._windowThreadBytes, GC.GetAllocatedBytesForCurrentThread());

            if (shot is { } image && ScreenCapture.Save(image, _options.ScreenshotPath!) is { } why)
            {
                _errors.WriteLine($"The screenshot could not be written to '{_options.ScreenshotPath}': {why}");
                return ExitNoWindow;
            }
            return _lastFrame ? ExitOk : null;
        }

        private bool Stopping =>
            _closing || _host._stopRequested || _engine.HasQuit || _engine.Application.QuitRequested;

        private void Reached(FramePoint point) =>
            _observer?.Reached(point, new FrameFacts(_steps, _renderer.DrawnCount));
    }
}
