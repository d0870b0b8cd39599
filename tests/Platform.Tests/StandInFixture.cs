using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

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
