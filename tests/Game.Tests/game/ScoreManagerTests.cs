/*
 * Checks the score of a run, the stored best score and the limits of the 32-bit counters. Taps on
 * the screen button turn the hero and earn points, the end of a run compares the score with the
 * best, and an online score goes through the same comparison. Results are read from the score
 * manager, the save data and the fixture's counts of sounds and events.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Game;

public class ScoreManagerTests
{
    [Fact]
    public void The_fiftieth_direction_change_makes_500_and_plays_the_level_up_sound_once_before_the_score_event()
    {
        // A hero with speed 0 stays on its only tile, so the run outlasts all fifty taps.
        var run = new RunFixture(heroSpeed: 0f).Tile(0, 0).Load();
        run.Manager.StartGame();
        run.Step();
        var seen = new List<(int Score, int LevelUps)>();
        // Each event records the sounds heard so far, so a last entry of (500, 1) proves that the
        // sound came before the event.
        ScoreManager.OnScoreChange += () => seen.Add((run.Score.CurrentScore, run.Heard("level")));

        for (int i = 0; i < 49; i++)
            run.Input.TapScreenButton();
        Assert.Equal(490, run.Score.CurrentScore);
        Assert.Equal(0, run.Heard("level"));

        run.Input.TapScreenButton();
        Assert.Equal(500, run.Score.CurrentScore);
        Assert.Equal(1, run.Heard("level"));
        Assert.Equal((500, 1), seen[^1]);
        Assert.Equal(50, run.ScoreChanges);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)] // no tap: nothing changes
    [InlineData(30, 3, 30, 0)] // equal: nothing raised
    [InlineData(20, 3, 30, 1)] // higher: raised once
    [InlineData(50, 3, 50, 0)] // lower
    public void The_best_score_is_raised_only_by_a_higher_score_at_the_end_of_a_run(int best, int taps, int expectedBest, int raises)
    {
        var run = new RunFixture().Tile(0, 0).Load();
        run.Save.HighestScore = best;
        run.Manager.StartGame();
        run.Step();
        for (int i = 0; i < taps; i++)
            run.Input.TapScreenButton();

        run.StepUntil(() => run.EndGames > 0, 1f, "the hero falls off its tile");
        run.Seconds(0.5f);

        Assert.Equal(10 * taps, run.Score.CurrentScore);
        Assert.Equal(expectedBest, run.Save.HighestScore);
        Assert.Equal(raises, run.HighScoreChanges);

        // A reset clears the score of the run but neither touches the best nor raises it again.
        run.Manager.ResetGame();
        Assert.Equal(0, run.Score.CurrentScore);
        Assert.Equal(expectedBest, run.Save.HighestScore);
        Assert.Equal(raises, run.HighScoreChanges);
    }

    [Theory]
    [InlineData(100, 150, 150, 1)]
    [InlineData(100, 100, 100, 0)]
    [InlineData(100, 40, 100, 0)]
    public void An_online_best_score_is_taken_only_when_higher(int stored, int online, int expected, int raises)
    {
        var run = new RunFixture().Load();
        run.Save.HighestScore = stored;

        ThirdPartyManager.RaiseHighScoreLoaded(online);

        Assert.Equal(expected, run.Save.HighestScore);
        Assert.Equal(raises, run.HighScoreChanges);
        Assert.Equal(0, run.Score.CurrentScore);
    }

    // A full balance or a score at the limit used to wrap round to a large negative number.
    [Fact]
    public void A_score_and_a_gem_balance_at_the_32_bit_limit_stay_there()
    {
        var run = new RunFixture().Row(0, 0).Tile(1, 0, gem: true).Tile(2, 0).Tile(3, 0).Load();
        // Each turn is worth 1073741824 points, so two make 2147483648, one more than an int
        // holds, and the second addition has to stop at the limit.
        run.Score.Set("_pointsToAddOnNewPath", int.MaxValue / 2 + 1);
        run.Save.Gems = int.MaxValue;
        run.Manager.StartGame();
        run.Step();

        // Two turns: back along +X, over the gem.
        run.Input.TapScreenButton();
        run.Input.TapScreenButton();
        run.StepUntil(() => run.EndGames > 0, 3f, "the hero runs off the tiles");
        // Hearing the gem proves that it was collected, so the full balance really was added to.
        Assert.Equal(1, run.Heard("gem"));

        Assert.Equal(int.MaxValue, run.Score.CurrentScore);
        Assert.Equal(int.MaxValue, run.Save.HighestScore);
        Assert.Equal(int.MaxValue, run.Save.Gems);
    }

    /// <summary>
    /// The rows pass the upper limit, land exactly on it, go below zero without being clamped
    /// there, and pass the lower limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 16, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(10, -25, -15)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Gem_additions_saturate_instead_of_wrapping(int balance, int amount, int expected) =>
        Assert.Equal(expected, SaveDataManager.SaturatingAdd(balance, amount));
}
