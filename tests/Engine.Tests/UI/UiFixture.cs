using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

/// <summary>
/// A canvas in a 1080 x 1920 view (one pixel per reference unit) whose boxes are placed by their top-left corner in
/// view pixels, and a journal that pointer probes write to as "name.press", "name.release", "name.click".
/// </summary>
public sealed class UiFixture
{
    public UiFixture(float viewWidth = 1080, float viewHeight = 1920)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        Host.Engine.Ui.SetViewSize(viewWidth, viewHeight);
        Scene = new Scene("Ui");
        Root = Scene.Create("canvas");
        Canvas = Root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public UiSystem Ui => Host.Engine.Ui;

    public Scene Scene { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public List<string> Journal { get; } = new();

    /// <summary>An image box at (x, y) from the view's top left, w x h pixels.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = (parent ?? Root).CreateChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y));
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Like <see cref="Box"/>, placed relative to a parent box's top-left corner.</summary>
    public SceneObject ChildBox(string name, SceneObject parent, float x, float y, float w, float h) => Box(name, x, y, w, h, parent);

    public Probe Probe(SceneObject obj)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Journal = Journal;
        return probe;
    }

    public UiFixture Load()
    {
        Engine.Scenes.LoadNow(Scene);
        Host.Step();
        return this;
    }

    public void Press(float x, float y)
    {
        Engine.Input.QueuePointerDown(new Vector2(x, y));
        Host.Step();
    }

    public void Release(float x, float y)
    {
        Engine.Input.QueuePointerUp(new Vector2(x, y));
        Host.Step();
    }

    public void Move(float x, float y)
    {
        Engine.Input.QueuePointerMove(new Vector2(x, y));
        Host.Step();
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }
}

/// <summary>Writes the pointer events it receives into a journal.</summary>
public sealed class Probe : EventTrigger
{
    public List<string> Journal = new();

    public override void OnPointerPress(Vector2 position)
    {
        base.OnPointerPress(position);
        Journal.Add($"{Name}.press");
    }

    public override void OnPointerRelease(Vector2 position)
    {
        base.OnPointerRelease(position);
        Journal.Add($"{Name}.release");
    }

    public override void OnPointerClick(Vector2 position)
    {
        base.OnPointerClick(position);
        Journal.Add($"{Name}.click");
    }
}

/// <summary>A graphic that draws nothing: an invisible touch area.</summary>
public sealed class TouchArea : Graphic
{
    protected override void Populate(UiDrawList list, UiRect rect, Color color, float scale) { }
}

/// <summary>Writes "name.frame" on each frame step, to show what a frame's behaviours saw.</summary>
public sealed class FrameProbe : Behaviour
{
    public List<string> Journal = new();

    protected override void OnFrame() => Journal.Add($"{Name}.frame");
}
