namespace Tilvo.Engine;

/// <summary>Runs an engine without a window: fixed frame steps, for tests, the bot and the benchmark.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownFolder;

    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.DataFolder is null)
        {
            _ownFolder = Path.Combine(Path.GetTempPath(), "tilvo-headless-" + Guid.NewGuid().ToString("N"));
            options = options with { DataFolder = _ownFolder };
        }
        Engine = new GameEngine(options);
    }

    public GameEngine Engine { get; }

    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames && !Engine.HasQuit; i++)
        {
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
