using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// A run played on the game scene, its record written and read back, and played again in a new game: the same run
/// step for step, whatever its taps (pointer and key), pauses, countdowns, first-corner slow-down and ending.
/// </summary>
[Collection("GameState")]
public sealed class ReplayTests : IDisposable
{
    private readonly List<string> _folders = [];

    public ReplayTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        foreach (var folder in _folders)
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, PathKind, bool, int, bool> Runs => new()
    {
        // name, path, a new player (the first corner slows), steps into the run of a pause, leave it from the pause
        { "a new player's first run", PathKind.Classic, true, -1, false },
        { "a pause and its countdown", PathKind.Classic, false, 100, false },
        { "the open path with a pause", PathKind.Open, false, 70, false },
        { "left from the pause", PathKind.Classic, false, 90, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_plays_again_to_the_same_run(string name, PathKind path, bool newPlayer, int pauseAfter, bool leave)
    {
        var record = Record(path, newPlayer, new ScriptedPlayerOptions(pauseAfter, leave));
        var again = Replay(ReplayFile.Read(ReplayFile.Write(record), out _)!);

        Assert.True(again.SameRun(record), $"{name}: recorded {record.Outcome} with {record.TapCount} taps, played {again.Outcome} with {again.TapCount}");
        var taps = record.Taps.ToArray();
        Assert.Contains(taps, t => t.AfterMove);
        Assert.Contains(taps, t => !t.AfterMove);
        var speed = record.Speed.ToArray();
        Assert.Equal(newPlayer, record.Onboarding);
        Assert.Equal(newPlayer, speed.Any(c => c.Scale == 0.25f));
        Assert.Equal(pauseAfter >= 0, speed.Any(c => c.Holds == RunSpeed.Hold.Pause));
        Assert.Equal(pauseAfter >= 0 && !leave, speed.Any(c => c.Holds == RunSpeed.Hold.Countdown));
        Assert.Equal(leave ? RunRecord.Ending.Left : path == PathKind.Open ? record.EndedBy : RunRecord.Ending.Fall, record.EndedBy);
        Assert.True(record.Score > 0 && record.Start.Step > 0, record.Outcome);
    }

    internal readonly record struct ScriptedPlayerOptions(int PauseAfter = -1, bool Leave = false, int Turns = 12, string StartButton = "Play");

    /// <summary>Plays a scripted run on a fresh game scene and answers its record.</summary>
    internal RunRecord Record(PathKind path, bool newPlayer, ScriptedPlayerOptions script, Action<GameEngine>? before = null)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost(new EngineOptions { Seed = 5, LogToConsole = false, DataFolder = Folder() });
        before?.Invoke(host.Engine);
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path, Headless = !newPlayer });
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        var player = new ScriptedPlayer(host.Engine)
        {
            PauseAfter = script.PauseAfter, Leave = script.Leave, Turns = script.Turns, StartButton = script.StartButton,
        };
        host.Driver.BeforeStep = player.BeforeStep;
        Assert.True(host.StepUntil(() => player.Ended, 60 * 120), "the scripted run never ended");
        player.TakeRecord();
        host.Engine.Quit();
        GameStatics.ResetForNextGame();
        return player.Recorded;
    }

    /// <summary>Plays a record in a new game, as the replay screen does, and answers the record of what it played.</summary>
    internal static RunRecord Replay(RunRecord record)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost(new EngineOptions { Seed = 9, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Headless = true }, record);
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        var replay = ReplayPlayer.Instance!;
        Assert.True(host.StepUntil(() => replay.Current == ReplayPlayer.Phase.Ended || replay.Overdue, record.End.Step + 600), "the replay never ended");
        var played = new RunRecord();
        RunRecorder.Instance!.Last.CopyTo(played);
        host.Engine.Quit();
        GameStatics.ResetForNextGame();
        return played;
    }

    private string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilvo-replay-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }
}
