using Raylib_cs;
using Tilvo.Desktop.Audio;
using Tilvo.Engine.Audio;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Runs an engine in a window: owns the window and its GL context (so <see cref="Run"/> keeps the calling thread
/// until the run ends), feeds the engine's clock and input, and draws the scene, then the UI, into a 9:16 view
/// letterboxed into whatever size the window has.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadOptions = 2;

    private const int DefaultFrameRate = 60;

    // The backend has a single window per process.
    private static int s_windowOpen;

    private readonly RenderList _renderList = new();
    private volatile bool _stopRequested;
    private volatile bool _running;
    private int _framesDrawn;

    public DesktopHost(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public bool IsRunning => _running;

    public int FramesDrawn => Volatile.Read(ref _framesDrawn);

    /// <summary>Where the game view sat in the window in the last frame.</summary>
    public ViewRect View { get; private set; }

    /// <summary>Ends the run after the frame in progress (from any thread); the screenshot, if asked for, is still written.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Opens the window and runs until the frame limit, a close request, the game quitting or
    /// <see cref="RequestStop"/>; the engine then gets its quit notification. Returns the process exit code:
    /// 0 done, 1 no window could be opened (or the screenshot could not be written), 2 bad options.
    /// </summary>
    public int Run(DesktopRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var errors = options.Errors ?? Console.Error;
        if (Validate(options) is { } problem)
        {
            errors.WriteLine(problem);
            return ExitBadOptions;
        }
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            errors.WriteLine(noDisplay);
            return ExitNoWindow;
        }
        if (Interlocked.Exchange(ref s_windowOpen, 1) == 1)
            throw new InvalidOperationException("A window is already open in this process; run one host at a time.");

        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.Antialiasing && options.Antialias == AntialiasMode.Multisample)
                flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            options.Benchmark?.WindowOpened();
            if (!Raylib.IsWindowReady())
            {
                errors.WriteLine("The window could not be opened (no usable GL 3.3 driver?).");
                return ExitNoWindow;
            }
            try
            {
                return Loop(options, errors);
            }
            finally
            {
                options.BeforeClose?.Invoke();
                Raylib.CloseWindow();
            }
        }
        finally
        {
            _running = false;
            Engine.Quit();
            Volatile.Write(ref s_windowOpen, 0);
        }
    }

    private int Loop(DesktopRunOptions options, TextWriter errors)
    {
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        int frameRate = 0;
        var input = new DesktopInput();
        using var renderer = new SceneRenderer(Engine.Log);
        renderer.SmoothEdges = EdgeSmoothing.Continuous(options, Engine.Log);
        using var audio = options.Audio ? new RaylibAudioOutput(Engine.Log) : null;
        if (audio is not null)
            Engine.Audio.SetOutput(audio);
        _running = true;
        try
        {
            return Frames(options, errors, input, renderer, ref frameRate);
        }
        finally
        {
            // The device closes with the output; what the quit step still asks of audio goes nowhere.
            if (audio is not null)
                Engine.Audio.SetOutput(new RecordingAudioOutput(Engine.Time));
        }
    }

    private int Frames(DesktopRunOptions options, TextWriter errors, DesktopInput input, SceneRenderer renderer, ref int frameRate)
    {
        var bench = options.Benchmark;
        while (true)
        {
            bench?.FrameStarted();
            int wanted = bench?.FrameRate ?? (Engine.Application.TargetFrameRate > 0 ? Engine.Application.TargetFrameRate : DefaultFrameRate);
            if (wanted != frameRate)
                Raylib.SetTargetFPS(frameRate = wanted);

            View = ViewRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            bool closing = Raylib.WindowShouldClose();
            if (!closing)
            {
                // The interface lays out and hit-tests in view pixels, the same space the pointer is fed in.
                if (!View.IsEmpty)
                    Engine.Ui.SetViewSize(View.Width, View.Height);
                input.Poll(Engine, View);
                Engine.Tick(bench is null ? Raylib.GetFrameTime() : WindowBenchmark.Step);
            }
            bench?.LogicDone();
            // A close request still gets a last frame drawn, so the screenshot shows the game as it was left.
            bool lastFrame = closing || _stopRequested || Engine.HasQuit || Engine.Application.QuitRequested
                || (options.Frames is int limit && _framesDrawn + 1 >= limit);

            _renderList.Collect(Engine);
            bench?.CollectDone();
            if (lastFrame && options.ScreenshotPath is not null && EdgeSmoothing.ForScreenshot(options))
                renderer.SmoothNextFrame();
            Raylib.BeginDrawing();
            SceneRenderer.Clear(_renderList, View, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            renderer.Draw(_renderList, View);
            bench?.SceneDone(renderer.DrawnCount);
            options.PaintUi?.Invoke(Engine, new Rectangle(View.X, View.Y, View.Width, View.Height));
            bench?.UiDone();
            Image? shot = lastFrame && options.ScreenshotPath is not null ? ScreenCapture.Grab() : null;
            Raylib.EndDrawing();
            bench?.Presented();
            Interlocked.Increment(ref _framesDrawn);

            if (shot is { } image && ScreenCapture.Save(image, options.ScreenshotPath!) is { } why)
            {
                errors.WriteLine($"The screenshot could not be written to '{options.ScreenshotPath}': {why}");
                return ExitNoWindow;
            }
            if (lastFrame)
                return ExitOk;
        }
    }

    private static string? Validate(DesktopRunOptions o)
    {
        if (o.Width <= 0 || o.Height <= 0)
            return $"The window size {o.Width}x{o.Height} is not positive.";
        if (o.Frames is <= 0)
            return $"The frame count must be positive (got {o.Frames}).";
        if (o.ScreenshotPath is { } path)
            return ScreenCapture.Prepare(path);
        return null;
    }
}
