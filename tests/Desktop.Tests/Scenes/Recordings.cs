using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>Runs played headless on the game scene, by the script or by the bot, and the records they leave.</summary>
internal static class Recordings
{
    internal sealed record Script(int PauseAfter = -1, bool Leave = false, int Turns = 12, string StartButton = "Play");

    /// <summary>
    /// A scripted run on a fresh game scene; <paramref name="before"/> may set up the engine, <paramref name="after"/>
    /// looks at it once the run has ended and its end has been handled (a step later).
    /// </summary>
    public static RunRecord Scripted(PathKind path, bool newPlayer, Script script, Action<GameEngine>? before = null,
        EngineOptions? engine = null, Action<GameEngine>? after = null) =>
        Play(path, newPlayer, engine, before, after, e =>
        {
            var player = new ScriptedPlayer(e)
            {
                PauseAfter = script.PauseAfter, Leave = script.Leave, Turns = script.Turns, StartButton = script.StartButton,
            };
            return (player.BeforeStep, () => player.Ended);
        });

    /// <summary>The bot's first run on a fresh game scene.</summary>
    public static RunRecord Bot(PathKind path, int seed)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        var options = new LaunchOptions { Path = path, Scene = GameScene.Name, Autoplay = true, Seed = seed };
        TilvoApp.RegisterScenes(host.Engine, options);
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options));
        bool ended = false;
        GameManager.OnEndGame += () => ended = true;
        Assert.True(host.StepUntil(() => ended, 60 * 60 * 20), "the bot's run never ended");
        return Taken(host);
    }

    /// <summary>Plays a record in a new game, as the replay screen does, and answers the record of what it played.</summary>
    public static RunRecord Replay(RunRecord record)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost(new EngineOptions { Seed = 9, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Headless = true }, record);
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        var replay = ReplayPlayer.Instance!;
        Assert.True(host.StepUntil(() => replay.Current == ReplayPlayer.Phase.Ended || replay.Overdue, record.End.Step + 600), "the replay never ended");
        return Taken(host);
    }

    private static RunRecord Play(PathKind path, bool newPlayer, EngineOptions? engine, Action<GameEngine>? before,
        Action<GameEngine>? after, Func<GameEngine, (Action<int> BeforeStep, Func<bool> Ended)> script)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost((engine ?? new EngineOptions { Seed = 5 }) with { LogToConsole = false });
        before?.Invoke(host.Engine);
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path, Headless = !newPlayer });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        var (beforeStep, ended) = script(host.Engine);
        host.Driver.BeforeStep = beforeStep;
        Assert.True(host.StepUntil(ended, 60 * 120), "the scripted run never ended");
        host.Step(2);
        var record = Taken(host, quit: false);
        after?.Invoke(host.Engine);
        host.Engine.Quit();
        GameStatics.ResetForNextGame();
        return record;
    }

    private static RunRecord Taken(HeadlessHost host, bool quit = true)
    {
        var record = new RunRecord();
        RunRecorder.Instance!.Last.CopyTo(record);
        if (quit)
        {
            host.Engine.Quit();
            GameStatics.ResetForNextGame();
        }
        return record;
    }
}
