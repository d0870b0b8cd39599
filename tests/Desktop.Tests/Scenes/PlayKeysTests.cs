/*
 * Drives the game scene on its own, headless, and checks when Space and Enter start a run, when
 * they count as a tap and when they do nothing. The constructor brings the scene to its open menu,
 * then hooks two counters to the game's static events. Tests send keys through Press and compare
 * the pair (_starts, _inputs) with what they expect. GameStatics is reset before and after each
 * test because those events and the singletons outlive a test instance.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class PlayKeysTests : IDisposable
{
    private readonly HeadlessHost _host;
    private int _starts;
    private int _inputs;

    // The game scene alone opens its menu at once: there are no services to wait for.
    public PlayKeysTests()
    {
        GameStatics.ResetForNextGame();
        _host = new HeadlessHost(new EngineOptions { Seed = 4, LogToConsole = false });
        _host.Engine.Scenes.Register(GameScene.BuildIndex, GameScene.Name, () => GameScene.Build(PathKind.Classic));
        _host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        // These steps let the menu finish opening before a test sends its first key, and the
        // counters are hooked only afterwards, so they start at zero.
        _host.Step(90);
        GameManager.OnStartGame += () => _starts++;
        InputManager.OnInputDown += () => _inputs++;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetForNextGame();
    }

    private static GameCanvas Canvas => GameCanvas.Instance!;

    /// <summary>
    /// Queues a key-down with no key-up and runs one step, so the assertions that follow see the
    /// state right after that step.
    /// </summary>
    private void Press(Key key)
    {
        _host.Engine.Input.QueueKeyDown(key);
        _host.Step();
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void On_the_menu_the_key_plays_and_during_the_run_a_press_is_one_tap_and_nothing_else(Key key)
    {
        Assert.Equal(State.Open, Canvas.PanelMainMenu.CurrentState);
        var hero = GameManager.Instance!.PlayerController;

        Press(key);
        // The press that starts the run must not also reach the hero as a tap: one start, no
        // input.
        Assert.Equal((1, 0), (_starts, _inputs));
        Assert.Equal((State.Open, State.Closing), (Canvas.PanelGame.CurrentState, Canvas.PanelMainMenu.CurrentState));
        Assert.True(hero.MovingForward);

        Press(key);
        Assert.Equal((1, 1), (_starts, _inputs));
        Assert.False(hero.MovingForward);

        // Turned off the path at its first tile, the hero falls; the game-over panel takes no key.
        Assert.True(_host.StepUntil(() => Canvas.PanelGameOver.CurrentState == State.Open, 300), "the run did not end");
        Press(key);
        Assert.Equal((1, 1), (_starts, _inputs));
    }

    // The settings over the menu, or a modal screen holding the input: the key does nothing.
    [Theory]
    [InlineData("settings")]
    [InlineData("capture")]
    public void The_key_does_nothing_under_the_settings_or_a_modal_screen(string cover)
    {
        var modal = new SceneObject("Modal");
        if (cover == "settings")
            Canvas.PanelSettings.Open();
        else
            _host.Engine.Input.Capture(modal);

        Press(Key.Space);
        Press(Key.Enter);

        Assert.Equal((0, 0), (_starts, _inputs));
        Assert.Equal(State.Open, Canvas.PanelMainMenu.CurrentState);
        // Both covers are undone whichever was used. The Enter that then starts a run shows that
        // the cover had blocked the keys.
        _host.Engine.Input.Release(modal);
        Canvas.PanelSettings.Close();
        _host.Step(30);
        Press(Key.Enter);
        Assert.Equal(1, _starts);
    }
}
