using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

/// <summary>Writes every lifecycle step it receives into a shared journal as "name.step".</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "";

    public Action<Recorder>? OnCreateAction;
    public Action<Recorder>? OnFrameAction;

    protected void Write(string step) => Journal.Add($"{(Tag.Length > 0 ? Tag : Name)}.{step}");

    protected override void OnCreate() { Write("create"); OnCreateAction?.Invoke(this); }
    protected override void OnEnabled() => Write("enable");
    protected override void OnDisabled() => Write("disable");
    protected override void OnFirstFrame() => Write("first");
    protected override void OnFrame() { Write("frame"); OnFrameAction?.Invoke(this); }
    protected override void OnAfterFrame() => Write("after");
    protected override void OnDestroyed() => Write("destroy");
    protected override void OnQuit() => Write("quit");
    protected override void OnFocusChanged(bool focused) => Write($"focus:{focused}");
    protected override void OnPauseChanged(bool paused) => Write($"pause:{paused}");
}

/// <summary>A recorder whose journal is set before its creation step, for components added at run time.</summary>
public sealed class LateRecorder : Recorder
{
    [ThreadStatic] public static List<string>? Target;

    public LateRecorder()
    {
        Journal = Target ?? new List<string>();
        Tag = "x";
    }
}

/// <summary>Records creation and enable only; does not override the per-frame steps.</summary>
public sealed class QuietRecorder : Behaviour
{
    public List<string> Journal = new();

    protected override void OnCreate() => Journal.Add($"{Name}.create");
    protected override void OnEnabled() => Journal.Add($"{Name}.enable");
    protected override void OnDisabled() => Journal.Add($"{Name}.disable");
    protected override void OnFirstFrame() => Journal.Add($"{Name}.first");
}

public static class Fixture
{
    public static HeadlessHost Host(int seed = 1) => new(new EngineOptions { Seed = seed, LogToConsole = false });

    /// <summary>Builds a scene with one recorder per named root, all writing to <paramref name="journal"/>.</summary>
    public static Scene SceneWith(List<string> journal, params string[] names)
    {
        var scene = new Scene("Fixture");
        foreach (var n in names)
            scene.Create(n).AddComponent<Recorder>().Journal = journal;
        return scene;
    }
}
