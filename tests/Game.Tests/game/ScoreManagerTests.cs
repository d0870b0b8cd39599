using Oskel.Games.Tilvo;

namespace Tilvo.Game.Tests.Game;

public class ScoreManagerTests
{
    [Fact]
    public void The_fiftieth_direction_change_makes_500_and_plays_the_level_up_sound_once_before_the_score_event()
    {
        var run = new RunFixture(heroSpeed: 0f).Tile(0, 0).Load();
        run.Manager.StartGame();
        run.Step();
        var seen = new List<(int Score, int LevelUps)>();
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
}
