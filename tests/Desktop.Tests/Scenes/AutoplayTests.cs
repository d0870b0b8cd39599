using Oskel.Games.Tilvo;
using Tilvo.Desktop.Bot;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Platform;
using Tilvo.Platform.Consent;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class AutoplayTests : IDisposable
{
    // Class-level game state outlives one game: start each test from none and leave none behind.
    public AutoplayTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    [Theory]
    [InlineData(PathKind.Classic, 7)]
    [InlineData(PathKind.Open, 2)]
    public void The_bot_plays_several_runs_through_the_interface_answering_consent_turning_collecting_and_restarting(PathKind path, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        var problems = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) problems.Add(text); };
        var options = new LaunchOptions { Path = path, Autoplay = true, Seed = seed };
        TilvoApp.RegisterScenes(host.Engine, options);
        // From the start-up scene, which brings the game scene in beside it.
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options));
        Assert.True(host.StepUntil(() => TilvoApp.FindBot(host.Engine) is not null, 5));
        var bot = TilvoApp.FindBot(host.Engine)!;
        int ends = 0, resets = 0, gameOvers = 0, menus = 0, playAgains = 0;
        GameManager.OnEndGame += () => ends++;
        GameManager.OnResetGame += () => resets++;
        var canvas = GameCanvas.Instance!;
        canvas.PanelGameOver.OnOpen += () => gameOvers++;
        canvas.PanelMainMenu.OnOpen += () => menus++;
        canvas.PanelGame.OnOpen += () => { if (canvas.PanelGameOver.CurrentState == State.Open) playAgains++; };
        int gemsAtStart = SaveDataManager.Instance!.Gems;

        Assert.True(host.StepUntil(() => bot.Runs >= 3, 60 * 60 * 10), $"only {bot.Runs} runs started");

        Assert.True(bot.Turns > 10, $"{bot.Turns} turns");
        Assert.True(ends >= 2 && resets >= 2, $"{ends} ends, {resets} resets");
        Assert.Equal(ends, bot.Crashes);
        // Each run ends on the game-over card, left by Play again or by its menu button, the bot taking each in turn.
        Assert.Equal(ends, gameOvers);
        Assert.True(playAgains >= 1 && menus >= 2 && playAgains + menus - 1 >= resets, $"{playAgains} plays again, {menus} menu openings, {resets} resets");
        Assert.Equal(ConsentRuntime.Granted, PlatformRoot.Of(host.Engine).GetComponent<ConsentRuntime>()!.StoredAnswer);
        Assert.True(SaveDataManager.Instance!.Gems > gemsAtStart, "gems were collected");
        Assert.True(SaveDataManager.Instance.HighestScore > 0);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    // What the bot acts on: a run only while the hero moves, the card before the menu the reset opens beneath it,
    // and the menu only with nothing open over it.
    [Theory]
    [InlineData(State.Open, true, State.Closed, State.Closing, State.Closed, State.Closed, AutoplayBot.Screen.Run)]
    [InlineData(State.Open, false, State.Closed, State.Closed, State.Closed, State.Closed, AutoplayBot.Screen.None)]
    [InlineData(State.Closing, false, State.Open, State.Closed, State.Closed, State.Closed, AutoplayBot.Screen.GameOver)]
    [InlineData(State.Closed, false, State.Closing, State.Open, State.Closed, State.Closed, AutoplayBot.Screen.Menu)]
    [InlineData(State.Closed, false, State.Closed, State.Open, State.Open, State.Closed, AutoplayBot.Screen.None)]
    [InlineData(State.Closed, false, State.Closed, State.Open, State.Closed, State.Closing, AutoplayBot.Screen.None)]
    public void The_bot_reads_the_screen_a_player_would_act_on(State game, bool heroMoving, State gameOver, State menu,
        State settings, State shop, AutoplayBot.Screen expected)
    {
        Assert.Equal(expected, AutoplayBot.Read(null, game, heroMoving, gameOver, menu, settings, shop));
    }
}
