namespace Tilvo.Engine;

/// <summary>
/// Runs an engine without a window, for tests and tools: each frame is one step of the <see cref="StepDriver"/>, as
/// the window plays a frame of 1/60 s, or a tick of a length of the caller's own.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownFolder;

    public const float DefaultDelta = StepDriver.StepSeconds;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.DataFolder is null)
        {
            _ownFolder = Path.Combine(Path.GetTempPath(), "tilvo-headless-" + Guid.NewGuid().ToString("N"));
            options = options with { DataFolder = _ownFolder };
        }
        Engine = new GameEngine(options);
        // A clock that ticks once a step: every frame given to it is one step.
        Driver = new StepDriver(Engine, StepDriver.StepsPerSecond);
    }

    public GameEngine Engine { get; }

    /// <summary>What steps the engine; its hook is where a test queues the input a step is to see.</summary>
    public StepDriver Driver { get; }

    /// <param name="frames">Frames to play; a quit request ends them early and quits the engine.</param>
    /// <param name="delta">Any length but the default ticks the engine directly, outside the driver: for tests of how the engine meets frame times of their own.</param>
    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++)
        {
            if (delta == DefaultDelta)
                Driver.Advance(1);
            else
                Engine.Tick(delta);
            if (Engine.Application.QuitRequested)
                Engine.Quit();
        }
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; answers whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float delta = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(1, delta);
        }
        return condition();
    }

    /// <summary>Removes the throwaway data folder, if this host made one.</summary>
    public void Dispose()
    {
        if (_ownFolder is null || !Directory.Exists(_ownFolder))
            return;
        try
        {
            Directory.Delete(_ownFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
