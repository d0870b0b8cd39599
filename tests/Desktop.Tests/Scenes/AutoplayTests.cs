using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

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
    public void The_bot_plays_several_runs_on_the_real_scene_turning_collecting_and_restarting(PathKind path, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        var problems = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) problems.Add(text); };
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path, Autoplay = true, Seed = seed });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        var bot = TilvoApp.FindBot(host.Engine)!;
        int ends = 0, resets = 0;
        GameManager.OnEndGame += () => ends++;
        GameManager.OnResetGame += () => resets++;
        int gemsAtStart = SaveDataManager.Instance!.Gems;

        Assert.True(host.StepUntil(() => bot.Runs >= 3, 60 * 60 * 10), $"only {bot.Runs} runs started");

        Assert.True(bot.Turns > 10, $"{bot.Turns} turns");
        Assert.True(ends >= 2 && resets >= 2, $"{ends} ends, {resets} resets");
        Assert.Equal(ends, bot.Crashes);
        Assert.True(SaveDataManager.Instance!.Gems > gemsAtStart, "gems were collected");
        Assert.True(SaveDataManager.Instance.HighestScore > 0);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
