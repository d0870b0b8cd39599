using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// A run played on the game scene, its record written and read back, and played again in a new game: the same run
/// step for step, whatever its taps (pointer and key), pauses, countdowns, first-corner slow-down and ending.
/// </summary>
[Collection("GameState")]
public sealed class ReplayTests
{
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
        var record = Recordings.Scripted(path, newPlayer, new Recordings.Script(pauseAfter, leave));
        var again = Recordings.Replay(ReplayFile.Read(ReplayFile.Write(record), out _)!);

        Assert.True(again.SameRun(record), $"{name}: recorded {record.Outcome} with {record.TapCount} taps, played {again.Outcome} with {again.TapCount}");
        var taps = record.Taps.ToArray();
        Assert.Contains(taps, t => t.AfterMove);
        Assert.Contains(taps, t => !t.AfterMove);
        var speed = record.Speed.ToArray();
        Assert.Equal(newPlayer, record.Onboarding);
        Assert.Equal(newPlayer, speed.Any(c => c.Scale == 0.25f));
        Assert.Equal(pauseAfter >= 0, speed.Any(c => c.Holds == RunSpeed.Hold.Pause));
        Assert.Equal(pauseAfter >= 0 && !leave, speed.Any(c => c.Holds == RunSpeed.Hold.Countdown));
        if (leave)
            Assert.Equal(RunRecord.Ending.Left, record.EndedBy);
        else if (path == PathKind.Classic)
            Assert.Equal(RunRecord.Ending.Fall, record.EndedBy);
        Assert.True(record.Score > 0 && record.Start.Step > 0, record.Outcome);
    }
}
