namespace Tilvo.Engine;

/// <summary>Runs an engine without a window: fixed frame steps, for tests, the bot and the benchmark.</summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (options.DataFolder is null)
            options = options with { DataFolder = Path.Combine(Path.GetTempPath(), "tilvo-headless-" + Guid.NewGuid().ToString("N")) };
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
}
