/*
 * Plays the daily path through the real menu and game-over card with the clock fixed by SetClock,
 * so that the day, the streak and the countdown are known in advance. One class compares whole
 * recorded runs of two players, one checks the card and its replay button, and one checks what the
 * menu displays for stored records. Games share static state, so the classes sit in one collection
 * and reset that state around the hosts they build themselves.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// The daily path: the menu's Daily button lays the day's path, the same for every player whatever each played
/// before, and a run on it counts for that day's best and the streak, collects its gems, and leaves the best score
/// (and so the leaderboard and the score achievements) as they were.
/// </summary>
[Collection("GameState")]
public sealed class DailyPathTests
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void Every_player_gets_the_day_s_path_and_a_run_on_it_counts_for_the_day_alone(PathKind path)
    {
        var runs = new List<RunRecord>();
        var seen = new List<string>();
        // Two players whose games went differently before: their menus laid other paths, which left other lanes.
        foreach (int player in new[] { 1, 2 })
        {
            // The seed differs per player while the clock and the script's turns are the same, so
            // any difference between the two records would come from the seed leaking into the
            // daily path.
            runs.Add(Recordings.Scripted(path, newPlayer: false, new Recordings.Script(Turns: 6, StartButton: "Daily"),
                engine: new EngineOptions { Seed = player, WallClock = new SetClock(Noon) },
                after: engine =>
                {
                    // Replays are written in the background, so the folder is listed only once
                    // those writes are done.
                    Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(10)));
                    var save = SaveDataManager.Instance!;
                    string name = path == PathKind.Open ? RunRecord.OpenPath : RunRecord.ClassicPath;
                    string replays = Path.Combine(engine.Application.PersistentDataPath, ReplayStore.FolderName);
                    seen.Add($"best score {save.HighestScore}, gems {save.Gems}, "
                        + $"day's best {DailyRecords.BestOn(engine.Preferences, name, DateOnly.FromDateTime(Noon))}, "
                        + $"streak {DailyRecords.Streak(engine.Preferences, DateOnly.FromDateTime(Noon))}, "
                        + $"kept {string.Join(' ', Directory.GetFiles(replays).Select(Path.GetFileName).Order())}");
                }));
        }
        var run = runs[0];
        string kind = path == PathKind.Open ? "open" : "classic";

        var day = DailyPath.PlanFor(new DateOnly(2026, 12, 25));
        // A classic run is recorded without lanes, so they are cleared from the day's plan before
        // comparing; an open run must match it whole.
        Assert.Equal(path == PathKind.Open ? day : day with { Lanes = null }, run.Plan);
        Assert.True(runs[1].SameRun(run), $"{runs[1].Outcome} against {run.Outcome}");
        Assert.True(run.Score > 0, run.Outcome);
        // Both players must give this same text. The streak is 1 because each starts with no daily
        // history, and the single file name shows that no all-time best replay was kept beside the
        // daily one.
        Assert.All(seen, s => Assert.Equal($"best score 0, gems {run.Gems}, day's best {run.Score}, streak 1, kept daily-{kind}.json", s));
    }
}

[Collection("GameState")]
public sealed class DailyGameOverTests
{
    [Theory]
    [InlineData(0, false)]    // the day's first run is its best, but no feat
    [InlineData(10, true)]
    [InlineData(100000, false)]
    public void After_a_daily_run_the_card_shows_the_day_s_best_and_play_again_stays_on_the_day_s_path(int bestBefore, bool newBest)
    {
        GameStatics.ResetForNextGame();
        var noon = new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, WallClock = new SetClock(noon) });
        // For 0 no keys are written, so that row tests a player with no daily record instead of a
        // stored best of zero. Otherwise the day is stored with the score, since a best counts
        // only for its own day.
        if (bestBefore > 0)
        {
            host.Engine.Preferences.SetString(DailyRecords.DayKey(RunRecord.ClassicPath), "2026-12-25");
            host.Engine.Preferences.SetInt(DailyRecords.BestKey(RunRecord.ClassicPath), bestBefore);
        }
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        // The scripted player acts from the driver's BeforeStep hook, so it has to be attached
        // before the stepping below can reach the game-over card.
        var player = new ScriptedPlayer(host.Engine) { StartButton = "Daily", Turns = 4 };
        host.Driver.BeforeStep = player.BeforeStep;
        var card = GameCanvas.Instance!.PanelGameOver;
        Assert.True(host.StepUntil(() => card.TakesPresses, 60 * 60), "the game-over card never came");
        int score = ScoreManager.Instance!.CurrentScore;

        string Read(string name) => card.SceneObject.Find("Card")!.Find(name)!.GetComponent<Tilvo.Engine.UI.Text>()!.Value;
        // With 100000 stored the card keeps showing 100000; with 0 or 10 it shows the score just
        // made.
        Assert.Equal((PanelGameOver.DailyBestCaption, $"{Math.Max(score, bestBefore)}"), (Read("Best Caption"), Read("Best")));
        Assert.Equal(newBest, card.ShowsNewBest);
        Assert.Equal(0, SaveDataManager.Instance!.HighestScore);

        // Detach the script first, so the press queued below is what starts the next run.
        host.Driver.BeforeStep = null;
        var again = card.SceneObject.Find("PlayAgain")!.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect.Center;
        host.Engine.Input.QueuePointerDown(again);
        host.Engine.Input.QueuePointerUp(again);
        Assert.True(host.StepUntil(() => GameManager.Instance!.PlayerController.IsMoving, 60 * 5), "play again started no run");
        Assert.True(GameManager.Instance!.DailyRun);
        GameStatics.ResetForNextGame();
    }
}

[Collection("GameState")]
public sealed class DailyEntryTests
{
    // What the player has of the daily path → what the menu shows: the day's best, the streak, the time to the next.
    [Theory]
    [InlineData(null, null, "-", "0")]
    [InlineData(2026_12_25, 2026_12_25, "120", "3")]
    [InlineData(2026_12_24, 2026_12_24, "-", "3")] // yesterday's best is not today's; yesterday's streak still stands
    [InlineData(2026_12_23, 2026_12_23, "-", "0")]
    public void The_menu_shows_the_day_s_best_the_streak_and_the_time_to_the_next_day_s_path(int? bestDay, int? lastDay, string best, string streak)
    {
        GameStatics.ResetForNextGame();
        // From 21:29:59.250 to midnight UTC is 2:30:00.750, and the expected 02:30:00 shows that
        // the fraction is dropped, not rounded up. The clock stands still, so the steps below do
        // not change it.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, WallClock = new SetClock(new DateTime(2026, 12, 25, 21, 29, 59, 250, DateTimeKind.Utc)) });
        var prefs = host.Engine.Preferences;
        // Attribute arguments cannot be dates, so the day comes as digits: 20261225 / 10000 is
        // 2026, 20261225 / 100 % 100 is 12 and 20261225 % 100 is 25, giving "2026-12-25". Null
        // leaves the record unwritten.
        if (bestDay is int b)
        {
            prefs.SetString(DailyRecords.DayKey(RunRecord.ClassicPath), $"{b / 10000:0000}-{b / 100 % 100:00}-{b % 100:00}");
            prefs.SetInt(DailyRecords.BestKey(RunRecord.ClassicPath), 120);
        }
        // The stored streak is 3 in each row that has one. It still shows when the last day is the
        // 25th or the 24th, but a last day of the 23rd has missed a day and shows 0.
        if (lastDay is int l)
        {
            prefs.SetString(DailyRecords.LastDayKey, $"{l / 10000:0000}-{l / 100 % 100:00}-{l % 100:00}");
            prefs.SetInt(DailyRecords.StreakKey, 3);
        }
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        host.Step(3);

        var info = GameCanvas.Instance!.PanelMainMenu.SceneObject.Find("DailyPath")!.Find("Info")!;
        string Read(string name) => info.Find(name)!.GetComponent<Tilvo.Engine.UI.Text>()!.Value;
        Assert.Equal((best, streak, "02:30:00"), (Read("Best"), Read("Streak"), Read("Countdown")));
        GameStatics.ResetForNextGame();
    }
}

/// <summary>A wall clock the test sets.</summary>
internal sealed class SetClock(DateTime now) : TimeProvider
{
    public DateTime Now { get; set; } = now;

    /// <summary>
    /// The conversion follows the DateTime's kind: a UTC value gets offset zero, while a local or
    /// unspecified one would take the machine's offset and could shift the day. Callers here pass
    /// UTC.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new(Now);
}
