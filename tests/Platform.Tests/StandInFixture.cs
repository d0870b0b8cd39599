using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Platform.Tests;

/// <summary>A headless engine over a data folder of the test's own, with its log lines kept by severity.</summary>
internal sealed class StandInFixture : IDisposable
{
    private readonly bool _ownsFolder;

    public StandInFixture(string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tilvo-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(new EngineOptions { DataFolder = Folder, LogToConsole = false, Seed = 1 });
        Engine.Log.Logged += (severity, text) => (severity >= LogSeverity.Error ? Errors : Infos).Add(text);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public List<string> Errors { get; } = new();

    public List<string> Infos { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Key(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Host.Step();
    }

    /// <summary>A held click on the middle of a live object's rect: down in one frame, up in the next.</summary>
    public void Click(Component target)
    {
        var at = target.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Input.QueuePointerDown(at);
        Host.Step();
        Engine.Input.QueuePointerUp(at);
        Host.Step();
    }

    /// <summary>Frames stepped until the condition held; fails the test when it never does.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 120)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            Host.Step();
        }
        Assert.Fail($"Still not there after {maxFrames} frames.");
        return -1;
    }

    public void Dispose()
    {
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
