/*
 * Covers pausing a run: what is held, how the countdown resumes it, when a pause is refused, and
 * how a paused run is left or paused by the engine's focus and background notices. Running gives
 * most tests a run in progress, and Journal records the pause events raised after it is attached.
 * The tests drive GamePause directly and step the fixture, reading the phase, the time scale and
 * the sound. Phase.Running is also the phase with no run on, so InRun is what tells those two
 * apart.
 */
using Oskel.Games.Tilvo;
using static Oskel.Games.Tilvo.GamePause;

namespace Tilvo.Game.Tests.Game;

public class GamePauseTests
{
    // A straight row long enough to run on for seconds, the hero on its first tile, the run going.
    private static RunFixture Running(bool muted = false)
    {
        var run = new RunFixture().Row(0, 40).Load();
        run.Save.AudioMuted = muted;
        // The saved mute and the engine's Paused are separate values and are set together here;
        // the hold of a pause is a third, Held, so it can end without touching the mute.
        run.Engine.Audio.Paused = muted;
        run.Manager.StartGame();
        run.Step(10);
        return run;
    }

    /// <summary>
    /// Subscribes from the moment of the call, so a pause made earlier leaves no entry.
    /// </summary>
    private static List<string> Journal(RunFixture run)
    {
        var journal = new List<string>();
        run.Pause.OnPaused += () => journal.Add("paused");
        run.Pause.OnCountdown += () => journal.Add("countdown");
        run.Pause.OnResumed += () => journal.Add("resumed");
        return journal;
    }

    [Fact]
    public void A_pause_holds_the_run_and_its_sound_and_resuming_counts_down_three_two_one_on_real_time_before_the_hero_moves()
    {
        var run = Running();
        var journal = Journal(run);

        Assert.True(run.Pause.Pause());
        var at = run.HeroPosition;
        // Frames go on being stepped while the time scale is 0, so an unchanged position means
        // that the run is held, not that nothing was stepped.
        run.Seconds(2);
        Assert.Equal((Phase.Paused, 0f, true), (run.Pause.Current, run.Engine.Time.TimeScale, run.Engine.Audio.Held));
        Assert.Equal(at, run.HeroPosition);
        Assert.False(run.Pause.TakesTaps);

        Assert.True(run.Pause.Resume());
        var numbers = new List<int>();
        while (run.Pause.Current == Phase.CountingDown)
        {
            // Adds a number only when it differs from the last one, so the many frames that show 3
            // leave a single entry and a number that came back would show up.
            if (numbers.Count == 0 || numbers[^1] != run.Pause.CountdownNumber)
                numbers.Add(run.Pause.CountdownNumber);
            Assert.Equal(at, run.HeroPosition);
            Assert.False(run.Pause.TakesTaps);
            run.Step();
        }

        Assert.Equal([3, 2, 1], numbers);
        Assert.Equal(["paused", "countdown", "resumed"], journal);
        Assert.Equal((1f, false, true), (run.Engine.Time.TimeScale, run.Engine.Audio.Held, run.Pause.TakesTaps));
        run.Step(5);
        Assert.True(run.HeroPosition.X > at.X, "the hero did not run on");
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void The_countdown_lasts_its_seconds_of_real_time_whatever_the_run_was_slowed_to()
    {
        var run = Running();
        run.Speed.SetSlow(RunSpeed.Slow.Onboarding, 0.25f);
        run.Pause.Pause();
        run.Pause.Resume();

        int frames = 0;
        while (run.Pause.Current == Phase.CountingDown)
        {
            run.Step();
            frames++;
        }

        // About 90 frames. A countdown run on game time at a scale of 0.25 would take about four
        // times as many.
        Assert.InRange(frames, 89, 91);
        // The scale returns to the slow-down that was in force, not to 1.
        Assert.Equal(0.25f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The state the run is brought to before the pause is tried.
    /// </summary>
    public enum When { BeforeTheRun, AfterTheCrash, AfterTheReset, Paused }

    [Theory]
    [InlineData(When.BeforeTheRun)]
    [InlineData(When.AfterTheCrash)]
    [InlineData(When.AfterTheReset)]
    [InlineData(When.Paused)]
    public void There_is_nothing_to_pause_without_a_run_going_on_nor_twice(When when)
    {
        // Two tiles only, so that without a tap the hero soon falls and AfterTheCrash is reached.
        var run = new RunFixture().Row(0, 2).Load();
        if (when != When.BeforeTheRun)
            run.Manager.StartGame();
        if (when == When.AfterTheCrash)
            run.StepUntil(() => run.EndGames == 1, 3, "the fall off the short row");
        if (when == When.AfterTheReset)
            run.Manager.ResetGame();
        if (when == When.Paused)
            run.Pause.Pause();
        // Attached after the set-up, so in the Paused case the first pause is not recorded and the
        // journal must stay empty.
        var journal = Journal(run);

        Assert.False(run.Pause.Pause());
        Assert.Empty(journal);
        Assert.Equal(when == When.Paused ? 0f : 1f, run.Engine.Time.TimeScale);
        // The && keeps Resume from being called in the Paused case, where it would rightly
        // succeed; in the others it must refuse.
        Assert.False(when != When.Paused && run.Pause.Resume());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_paused_run_ends_it_as_any_run_ends_once_in_order_with_its_score_counted_and_no_cue_of_a_loss(bool muted)
    {
        var run = Running(muted);
        var order = new List<string>();
        GameManager.OnEndGame += () => order.Add($"end {run.Score.CurrentScore}");
        GameManager.OnResetGame += () => order.Add($"reset {run.Score.CurrentScore}");
        run.Input.TapScreenButton();
        run.Input.TapScreenButton();
        run.Pause.Pause();

        Assert.True(run.Pause.LeaveRun());

        // The end comes first, while the score still stands at 20, and the reset then clears it.
        // Swapped, the end would report 0 and the best score below could not be 20.
        Assert.Equal(["end 20", "reset 0"], order);
        Assert.Equal((20, 1), (run.Save.HighestScore, run.HighScoreChanges));
        Assert.Equal(0, run.Heard("over"));
        // Leaving lifts the pause as well: the scale is back at 1 although Resume was never
        // called.
        Assert.Equal((Phase.Running, false, 1f), (run.Pause.Current, run.Pause.InRun, run.Engine.Time.TimeScale));
        // The mute is the player's: untouched by the pause and its end.
        Assert.Equal((muted, muted, false), (run.Save.AudioMuted, run.Engine.Audio.Paused, run.Engine.Audio.Held));
        Assert.False(run.Pause.LeaveRun());

        // The crash handler went with the run: the next run's crash ends that run once.
        run.Manager.StartGame();
        // The tap turns the hero off the straight row, so the fall comes long before the 40 tiles
        // run out.
        run.Input.TapScreenButton();
        run.StepUntil(() => run.EndGames == 2, 3, "the next run's fall");
        // Leaves time for a second, unwanted end to show. The two ends are the leaving and this
        // crash.
        run.Seconds(0.5f);
        Assert.Equal((2, 2), (run.EndGames, run.StartGames));
    }

    [Theory]
    [InlineData("focus", true)]
    [InlineData("background", true)]
    [InlineData("focus outside a run", false)]
    public void Losing_the_focus_or_going_to_the_background_pauses_a_run_and_nothing_else(string how, bool inRun)
    {
        var run = inRun ? Running() : new RunFixture().Row(0, 2).Load();

        if (how == "background")
            run.Engine.NotifyPause(true);
        else
            run.Engine.NotifyFocus(false);
        // Coming back must not lift the pause; only Resume does. Both notices are sent whichever
        // one was used to leave.
        run.Engine.NotifyFocus(true);
        run.Engine.NotifyPause(false);

        // Outside a run the phase stays at Running, its value when nothing is paused.
        Assert.Equal(inRun ? Phase.Paused : Phase.Running, run.Pause.Current);
    }

    [Fact]
    public void Losing_the_focus_during_the_countdown_pauses_again_and_the_next_resume_counts_from_three()
    {
        var run = Running();
        run.Pause.Pause();
        run.Pause.Resume();
        // Far enough to have reached the last number, so that a countdown which merely carried on
        // would show 1 and not 3 after the next resume.
        run.Seconds(1.2f);
        Assert.Equal(1, run.Pause.CountdownNumber);

        run.Engine.NotifyFocus(false);
        Assert.Equal((Phase.Paused, 0f), (run.Pause.Current, run.Engine.Time.TimeScale));
        run.Pause.Resume();
        Assert.Equal(3, run.Pause.CountdownNumber);
    }
}
