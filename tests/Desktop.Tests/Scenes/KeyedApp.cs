using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.Screens;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// The whole app, headless, as the executable composes it: the start-up scene with the services (consent answered
/// before, so no card waits) and the game scene beside it. Keys go in one frame each, as a player's presses do.
/// </summary>
internal sealed class KeyedApp : IDisposable
{
    public KeyedApp(int seed = 4, bool waitForMenu = true)
    {
        GameStatics.ResetForNextGame();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false, Platform = AppPlatform.IPhone });
        Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) Problems.Add(text); };
        var options = new LaunchOptions();
        TilvoApp.RegisterScenes(Engine, options);
        Engine.Preferences.SetString(ConsentRuntime.AnswerKey, ConsentRuntime.Granted);
        Engine.Scenes.LoadNow(TilvoApp.StartScene(Engine, options));
        if (waitForMenu)
        {
            Assert.True(Host.StepUntil(() => GameCanvas.Instance?.PanelMainMenu.CurrentState == State.Open, 300), "the menu never opened");
            Settle();
        }
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public List<string> Problems { get; } = new();

    public GameCanvas Canvas => GameCanvas.Instance!;

    public GamePause Pause => GamePause.Instance!;

    public NativeDialog Dialog => NativeDialog.For(Engine);

    /// <summary>The focused button's object name, or "" for none.</summary>
    public string Focused => Engine.Ui.Focused?.Name ?? "";

    public ModalScreen? Modal => Engine.Input.CaptureHolder?.GetComponent<ModalScreen>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60));

    /// <summary>Lets opening and closing motions play out.</summary>
    public void Settle() => Seconds(0.4f);

    public void Key(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Step();
    }

    public void Keys(params Key[] keys)
    {
        foreach (var key in keys)
            Key(key);
    }

    public void Until(Func<bool> condition, string what, float seconds = 5) =>
        Assert.True(Host.StepUntil(condition, (int)(seconds * 60)), $"waited in vain for {what}");

    /// <summary>What a player sees on top, in the order it covers the rest.</summary>
    public string Screen()
    {
        if (Dialog.IsShowing)
            return "exit dialog";
        if (Modal is { } modal)
            return modal.Name;
        if (GamePause.Instance is { Current: not GamePause.Phase.Running } pause)
            return pause.Current == GamePause.Phase.Paused ? "paused" : "countdown";
        return Canvas.TopPanel switch
        {
            null => "none",
            PanelGame => Pause.InRun ? "run" : "run over",
            PanelMainMenu => "menu",
            PanelGameOver => "game over",
            PanelShop => "shop",
            PanelSettings => "settings",
            OskelPanel other => other.Name,
        };
    }

    public int Heard(string clip) => Engine.Audio.Recording!.Heard.Count(r => r.Clip == clip);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForNextGame();
    }
}
