using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Platform.Tests;

/// <summary>
/// A headless engine with a plain game scene beneath the platform's screens: a full-view button of the game that
/// counts its clicks and a behaviour that counts the Enter and Escape keys the game hears. The view is 1080 x 1920,
/// one pixel per reference unit.
/// </summary>
public sealed class PlatformFixture : IDisposable
{
    public PlatformFixture(string? dataFolder = null)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = dataFolder });
        Engine.Ui.SetViewSize(1080, 1920);
        Engine.Log.Logged += (severity, text) => Log.Add($"{severity}: {text}");
        var scene = new Scene("Game");
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var area = canvas.CreateChild("Tap area");
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>();
        area.AddComponent<Button>().OnClick += () => GameClicks++;
        GameKeys = scene.Create("Keys").AddComponent<KeyCounter>();
        Engine.Scenes.LoadNow(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public int GameClicks { get; private set; }

    public KeyCounter GameKeys { get; }

    public List<string> Log { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Key(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Host.Step();
    }

    /// <summary>A held click: down in one frame, up in the next.</summary>
    public void Click(Vector2 viewPoint)
    {
        Engine.Input.QueuePointerDown(viewPoint);
        Host.Step();
        Engine.Input.QueuePointerUp(viewPoint);
        Host.Step();
    }

    /// <summary>Clicks the middle of a live object's rect.</summary>
    public void Click(Component target) => Click(target.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    /// <summary>The texts the interface draws now, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (var c in Engine.Ui.BuildDrawList().Commands)
        {
            if (c.Kind == UiDrawKind.Text && c.Text is { } t)
                texts.Add(t);
        }
        return texts;
    }

    public void Dispose() => Host.Dispose();

    public sealed class KeyCounter : Behaviour
    {
        public int Enter;
        public int Escape;

        protected override void OnFrame()
        {
            if (Engine.Input.GetKeyDown(Tilvo.Engine.Input.Key.Enter))
                Enter++;
            if (Engine.Input.GetKeyDown(Tilvo.Engine.Input.Key.Escape))
                Escape++;
        }
    }
}
