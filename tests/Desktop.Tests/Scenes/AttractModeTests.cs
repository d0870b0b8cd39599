using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.Storage;
using Tilvo.Engine.UI;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// The attract mode: after 30 s without input on the main menu the best run kept plays behind it (the bot when none
/// is kept); the first input of any kind stops it, reaches nothing else, and leaves the menu as it was; nothing of
/// the player's changes; and it never starts in a run that plays itself or counts its frames.
/// </summary>
[Collection("GameState")]
public sealed class AttractModeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-attract-" + Guid.NewGuid().ToString("N"));

    public AttractModeTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        // What the games wrote on their way out is written by now, so the folder can go.
        BackgroundWrites.Flush(TimeSpan.FromSeconds(10));
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, bool> Stops => new()
    {
        // what the player does, whether a run is kept for the path
        { "a key", true },
        { "a press on the play button", true },
        { "a move of the pointer", true },
        { "a key", false },
        { "a press on the play button", false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void After_thirty_idle_seconds_a_run_plays_behind_the_menu_until_any_input_which_reaches_nothing_else(string input, bool kept)
    {
        if (kept)
        {
            Directory.CreateDirectory(Path.Combine(_folder, ReplayStore.FolderName));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Replays", "classic-bot.json"), Path.Combine(_folder, ReplayStore.FolderName, "best-classic.json"));
        }
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false, DataFolder = _folder });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions());
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        host.Step(5);
        var attract = AttractMode.Instance!;
        var menu = GameCanvas.Instance!.PanelMainMenu;
        var game = GameManager.Instance!;
        var menuPath = ((IPathGenerator)game.PathGenerator!).Plan;
        var save = SaveDataManager.Instance!;

        host.Step((int)(29.5f * 60));
        Assert.False(attract.Playing, "started before 30 s");
        host.Step(60);
        Assert.True(attract.Playing);
        host.Step(8 * 60);
        int turns = 0;
        game.PlayerController.OnChangeDirection += () => turns++;
        host.Step(4 * 60);

        Assert.True(turns > 3, $"{turns} turns in 4 s of the show");
        Assert.Equal(kept, ReplayPlayer.Instance!.Current != ReplayPlayer.Phase.Idle);
        Assert.Equal(Oskel.UI.OskelPanel.State.Open, menu.CurrentState);
        Assert.Same(menu, GameCanvas.Instance.TopPanel);
        Assert.Equal((0, 0), (save.Gems, save.HighestScore));

        var play = menu.SceneObject.Find("Play")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        switch (input)
        {
            case "a key":
                host.Engine.Input.QueueKeyDown(Key.Enter);
                break;
            case "a press on the play button":
                host.Engine.Input.QueuePointerDown(play);
                host.Engine.Input.QueuePointerUp(play);
                break;
            default:
                host.Engine.Input.QueuePointerMove(host.Engine.Input.PointerPosition + new Vector2(3, 0));
                break;
        }
        host.Step(1);
        Assert.False(attract.Playing);
        host.Step(60);

        Assert.False(game.PlayerController.IsMoving || game.StartPending, "the input that stopped the show started a run");
        Assert.Equal(Oskel.UI.OskelPanel.State.Open, menu.CurrentState);
        Assert.Equal(menuPath, ((IPathGenerator)game.PathGenerator!).Plan);
        Assert.Equal((0, 0), (save.Gems, save.HighestScore));
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(kept ? ["best-classic.json"] : [], Directory.Exists(Path.Combine(_folder, ReplayStore.FolderName))
            ? Directory.GetFiles(Path.Combine(_folder, ReplayStore.FolderName)).Select(Path.GetFileName).ToArray() : []);
        // The menu takes the next input.
        host.Engine.Input.QueuePointerDown(play);
        host.Engine.Input.QueuePointerUp(play);
        Assert.True(host.StepUntil(() => game.PlayerController.IsMoving, 120), "the menu did not take the next press");
        host.Engine.Quit();
    }

    // How the game was started → whether the show may start.
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--bench")]
    [InlineData("--frames", "9000")]
    [InlineData("--headless", "--frames", "9000")]
    public void A_run_that_plays_itself_or_counts_its_frames_never_shows_it(params string[] args)
    {
        var options = LaunchParser.Parse(args).Options!;
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false, DataFolder = _folder });
        TilvoApp.RegisterScenes(host.Engine, options with { Scene = "Game" });
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options with { Scene = "Game" }));

        host.Step(40 * 60);

        Assert.False(AttractMode.Instance!.Playing);
        Assert.Equal(0f, AttractMode.Instance.IdleSeconds);
        host.Engine.Quit();
    }
}
