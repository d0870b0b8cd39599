/*
 * Checks replays at two levels. ReplayTests feeds the rows of Runs to one theory, which takes a
 * scripted run through record, bytes and replay and then checks that the recording held the taps,
 * holds and speeds its row calls for, so a match cannot come from a run that skipped them.
 * ReplayScreenTests loads a stored recording into the game scene and works the replay panel by key
 * presses. Both classes sit in the GameState collection because the scene is reached through
 * static instances, which tests running in parallel would share.
 */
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
        // Both kinds of tap must occur: one applied before the hero's move and one after it. With
        // a single kind, a replay that mixed up the order of tap and move could still match.
        Assert.Contains(taps, t => t.AfterMove);
        Assert.Contains(taps, t => !t.AfterMove);
        var speed = record.Speed.ToArray();
        Assert.Equal(newPlayer, record.Onboarding);
        // 0.25 is exact as a float, so the equality needs no tolerance.
        Assert.Equal(newPlayer, speed.Any(c => c.Scale == 0.25f));
        Assert.Equal(pauseAfter >= 0, speed.Any(c => c.Holds == RunSpeed.Hold.Pause));
        // Resuming goes through a countdown, leaving does not: a pause at 100 that is resumed
        // expects both holds, the one at 90 that is left expects the pause alone, and -1 expects
        // neither.
        Assert.Equal(pauseAfter >= 0 && !leave, speed.Any(c => c.Holds == RunSpeed.Hold.Countdown));
        if (leave)
            Assert.Equal(RunRecord.Ending.Left, record.EndedBy);
        else if (path == PathKind.Classic)
            Assert.Equal(RunRecord.Ending.Fall, record.EndedBy);
        // Two empty runs would also compare as equal, so the record must show a score and a start
        // later than step 0.
        Assert.True(record.Score > 0 && record.Start.Step > 0, record.Outcome);
    }
}

[Collection("GameState")]
public sealed class ReplayScreenTests
{
    [Fact]
    public void The_replay_screen_shows_a_paused_run_as_paused_then_the_card_which_watches_again_or_closes()
    {
        GameStatics.ResetForNextGame();
        // Read from the Replays folder beside the test binaries, so the recording has to be copied
        // there by the build.
        var record = ReplayFile.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Replays", "classic-pause.json")), out _)!;
        using var host = new Tilvo.Engine.HeadlessHost(new Tilvo.Engine.EngineOptions { Seed = 1, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions(), record);
        host.Engine.Scenes.LoadNow(Tilvo.Desktop.Scenes.GameScene.BuildIndex);
        var screen = GameCanvas.Instance!.SceneObject.Find("PanelReplay")!.GetComponent<PanelReplay>()!;
        var player = ReplayPlayer.Instance!;
        var held = screen.SceneObject.Find("Held")!;
        bool seenHeld = false;

        // The condition also samples: it is evaluated as the host steps, and seenHeld stays true
        // once Held has been active, even though the pause is over when the card appears. The
        // limit follows the recording's own last step, with 200 steps to spare for the card.
        Assert.True(host.StepUntil(() => { seenHeld |= held.ActiveSelf; return screen.ShowsCard; }, record.End.Step + 200), "no card");
        var note = screen.SceneObject.Find("End")!.Find("Note")!.GetComponent<Tilvo.Engine.UI.Text>()!;
        Assert.True(seenHeld, "the run's pause was not shown as one");
        Assert.Equal(PanelReplay.AsRecorded, note.Value);
        Assert.Same(screen, GameCanvas.Instance.TopPanel);

        // Enter on the card starts the run again; Escape, pressed below while it plays, asks the
        // application to quit.
        host.Engine.Input.QueueKeyDown(Tilvo.Engine.Input.Key.Enter);
        host.Step(3);
        Assert.False(screen.ShowsCard);
        Assert.Equal(ReplayPlayer.Phase.Playing, player.Current);

        host.Engine.Input.QueueKeyDown(Tilvo.Engine.Input.Key.Escape);
        host.Step(2);
        Assert.True(host.Engine.Application.QuitRequested);
        GameStatics.ResetForNextGame();
    }
}
