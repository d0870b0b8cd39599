using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Gives the window benchmark a ghost to draw: before its game starts, the bot plays the day's path headless in the
/// benchmark's own data folder until one of its runs lasts long enough to race through the measured frames (or a few
/// runs have been played), and the day's best it leaves races every run the benchmark then plays.
/// </summary>
internal static class BenchGhost
{
    private const int RunsAtMost = 5;
    // The warm-up and the measured frames of a default benchmark, at one step a frame, with room to spare.
    private const int LongEnough = 2 * (WindowBenchmark.WarmupFrames + WindowBenchmark.DefaultFrames);

    public static void Prepare(string folder, LaunchOptions options)
    {
        // Another bot than the measured one, so the ghost goes its own way.
        int seed = (options.Seed ?? 1) + 1;
        var botOptions = options with { Scene = GameScene.Name, Autoplay = true, Bench = true, Seed = seed };
        var engine = new GameEngine(new EngineOptions { Seed = seed, DataFolder = folder, LogToConsole = false, LogProblemsToConsole = true, Platform = options.Platform });
        TilvoApp.RegisterScenes(engine, botOptions);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, botOptions));
        var driver = new StepDriver(engine, StepDriver.StepsPerSecond);
        int runs = 0;
        GameManager.OnEndGame += () => runs++;
        string path = options.Path == PathKind.Open ? RunRecord.OpenPath : RunRecord.ClassicPath;
        for (int step = 0; step < RunsAtMost * 60 * 60 * 5 && runs < RunsAtMost; step++)
        {
            driver.Advance(1);
            if (ReplayStore.Instance?.DayBest(path, DailyPath.Today(engine)) is { Length: >= LongEnough })
                break;
        }
        engine.Quit();
        BackgroundWrites.Flush(TimeSpan.FromSeconds(5));
        GameStatics.ResetForNextGame();
    }
}
