using Raylib_cs;
using Tilvo.Desktop.Audio;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;
using Tilvo.Engine.Audio;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Runs an engine in a window: owns the window and its GL context (so <see cref="Run"/> keeps the calling thread
/// until the run ends), plays the engine in fixed steps fed by real time and the player's input, and draws the scene
/// over the whole window, then the UI in a centred 9:16 column (<see cref="WindowLayout"/>); the frame is
/// <see cref="WindowLoop"/>. While the window is in the background the game is held (<see cref="FocusHold"/>); F11 and
/// Alt+Enter switch borderless fullscreen.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadOptions = 2;

    // The backend has a single window per process.
    private static int s_windowOpen;

    private readonly ManualResetEventSlim _wake = new();
    private volatile bool _stopRequested;
    private volatile bool _running;
    private volatile bool _held;
    private int _framesDrawn;
    private long _windowThreadBytes;

    private readonly Task<GameEngine> _engine;
    private GameEngine? _made;

    public DesktopHost(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = Task.FromResult(engine);
    }

    /// <summary>
    /// A host for an engine still being made (its store opened, its first scene loaded) on another thread while the
    /// window opens: the window's creation is the longest step of a start, and the two need nothing of each other.
    /// The host waits for the engine once the window is up; an error making it comes out of <see cref="Run"/>.
    /// </summary>
    public DesktopHost(Task<GameEngine> engineBeingMade)
    {
        ArgumentNullException.ThrowIfNull(engineBeingMade);
        _engine = engineBeingMade;
    }

    /// <summary>The engine; waits for it when it is still being made.</summary>
    public GameEngine Engine => _made ??= _engine.GetAwaiter().GetResult();

    public bool IsRunning => _running;

    public int FramesDrawn => Volatile.Read(ref _framesDrawn);

    /// <summary>The game is held because the window went to the background.</summary>
    public bool IsHeld => _held;

    /// <summary>Bytes the window's thread had allocated when the last frame was shown (for allocation checks).</summary>
    public long WindowThreadBytes => Interlocked.Read(ref _windowThreadBytes);

    /// <summary>How the window was shared in the last frame: the world's view and the interface column.</summary>
    public WindowLayout Layout { get; private set; }

    /// <summary>Where the interface column sat in the window in the last frame (window pixels).</summary>
    public ViewRect View => Layout.Column;

    /// <summary>Ends the run after the frame in progress (from any thread); the screenshot, if asked for, is still written.</summary>
    public void RequestStop()
    {
        _stopRequested = true;
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // A signal arriving as the process ends: there is no run left to wake.
        }
    }

    /// <summary>Frees the wake-up event; call after <see cref="Run"/> has returned.</summary>
    public void Dispose() => _wake.Dispose();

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
        var display = DisplayProbe.Hold(out string? noDisplay);
        if (noDisplay is not null)
        {
            errors.WriteLine(noDisplay);
            return ExitNoWindow;
        }
        if (Interlocked.Exchange(ref s_windowOpen, 1) == 1)
        {
            display?.Dispose();
            throw new InvalidOperationException("A window is already open in this process; run one host at a time.");
        }

        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: the backend's own wait while minimised could not be woken by a stop request; the hold naps instead.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (options.Antialiasing && options.Antialias == AntialiasMode.Multisample)
                flags |= ConfigFlags.Msaa4xHint;
            // A window that is put back where it was opens hidden, so it is not seen jumping there.
            if (options.RememberPlacement)
                flags |= ConfigFlags.HiddenWindow;
            if (options.VSync)
                flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            // The window's own connection keeps the server up from here.
            display?.Dispose();
            options.Observer?.Reached(FramePoint.WindowOpened, default);
            if (!Raylib.IsWindowReady())
            {
                errors.WriteLine("The window could not be opened (no usable GL 3.3 driver?).");
                return ExitNoWindow;
            }
            WindowIcon.Apply();
            GameEngine engine;
            try
            {
                engine = Engine;
            }
            catch
            {
                Raylib.CloseWindow();
                throw;
            }
            var keeper = new WindowKeeper(options.RememberPlacement ? engine.Preferences : null, engine.Log);
            try
            {
                keeper.Open(options.Width, options.Height, options.Fullscreen);
                return Loop(options, errors, keeper);
            }
            finally
            {
                keeper.Save();
                options.BeforeClose?.Invoke();
                Raylib.CloseWindow();
            }
        }
        finally
        {
            display?.Dispose();
            _running = false;
            // An engine that could not be made has nothing to quit; its error is on its way out.
            ((Task)_engine).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (_engine.IsCompletedSuccessfully)
                _engine.Result.Quit();
            Volatile.Write(ref s_windowOpen, 0);
        }
    }

    private int Loop(DesktopRunOptions options, TextWriter errors, WindowKeeper keeper)
    {
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var renderer = new SceneRenderer(Engine.Log);
        renderer.SmoothEdges = EdgeSmoothing.Continuous(options, Engine.Log);
        using var audio = options.Audio ? new RaylibAudioOutput(Engine.Log) : null;
        if (audio is not null)
            Engine.Audio.SetOutput(audio);
        _running = true;
        try
        {
            return new WindowLoop(this, options, errors, keeper, renderer, audio).Run();
        }
        finally
        {
            // The device closes with the output; what the quit step still asks of audio goes nowhere.
            if (audio is not null)
                Engine.Audio.SetOutput(new RecordingAudioOutput(Engine.Time));
        }
    }

    private static string? Validate(DesktopRunOptions o)
    {
        if (o.Width <= 0 || o.Height <= 0)
            return $"The window size {o.Width}x{o.Height} is not positive.";
        if (o.Frames is <= 0)
            return $"The frame count must be positive (got {o.Frames}).";
        if (o.FrameRate is < 0)
            return $"The frame rate must be 0 (uncapped) or more (got {o.FrameRate}).";
        if (o.ScreenshotPath is { } path)
            return ScreenCapture.Prepare(path);
        return null;
    }
}
