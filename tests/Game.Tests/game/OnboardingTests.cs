using Oskel.Games.Tilvo;

namespace Tilvo.Game.Tests.Game;

public class OnboardingTests
{
    private const float Slow = 0.25f;

    /// <summary>A classic path laid, a guide for the player, and a run started on it.</summary>
    private static RunFixture Run(int best = 0, int cornersMade = 0, bool enabled = true, float frame = RunFixture.Frame, bool open = false)
    {
        var f = (open ? new RunFixture().WithOpenPath() : new RunFixture().WithClassicPath(48, 15)).WithOnboarding(enabled).Load();
        f.Save.HighestScore = best;
        f.Engine.Preferences.SetInt(Onboarding.CornersKey, cornersMade);
        f.Host.Step(180, frame);
        f.Manager.StartGameWhenReady();
        return f;
    }

    private static bool OnCorner(RunFixture f) => f.Hero.CurrentTile is { } tile && tile == f.Classic!.FirstCorner;

    // Best score, corners made before, guide switched on (off for the bot and benchmarks) → guided.
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(0, 1, true, true)]
    [InlineData(0, 2, true, false)]
    [InlineData(10, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void Only_a_player_with_no_best_who_has_not_made_the_first_corner_twice_is_guided(int best, int corners, bool enabled, bool guided)
    {
        var f = Run(best, corners, enabled);
        Assert.Equal(guided, f.Hint!.ActiveSelf);
        bool slowed = false;
        for (int i = 0; i < 120 && f.EndGames == 0; i++)
        {
            f.Step();
            slowed |= f.Speed.Scale != 1f;
        }
        Assert.Equal(guided, slowed);
        Assert.Equal(1, f.EndGames);
    }

    // Frame length → the run's time scale in each step follows where the hero stands, whatever the frame rate.
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    [InlineData(1f / 24)]
    public void Without_a_tap_time_runs_at_a_quarter_exactly_while_the_hero_is_on_the_corner_and_the_fall_at_full_speed(float frame)
    {
        var f = Run(frame: frame);
        float slowedFor = 0;
        bool wasOnCorner = false;
        while (f.EndGames == 0)
        {
            f.Host.Step(1, frame);
            bool onCorner = OnCorner(f) && f.Hero.IsMoving;
            Assert.Equal(onCorner ? Slow : 1f, f.Speed.Scale);
            if (wasOnCorner)
                slowedFor += frame;
            wasOnCorner = onCorner;
            Assert.True(slowedFor < 3, "the hero never left the corner");
        }

        // The corner is one tile: 1 unit at a quarter of 5 units a second, less the bit of it run at full speed in the
        // step that reached it (a step's run at most, 5 frames of slow running), give or take the last step.
        Assert.InRange(slowedFor, 0.8f - 5 * frame, 0.8f + frame);
        Assert.Equal(1f, f.Speed.Scale);
        Assert.False(f.Hint!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_corner_ends_the_slow_down_at_once_and_running_on_from_it_counts_a_corner_made()
    {
        var f = Run();
        f.StepUntil(() => f.Speed.Scale == Slow, 2, "the slow-down on the corner");
        Assert.True(f.Hint!.ActiveSelf);

        f.Input.TapScreenButton();

        Assert.Equal(1f, f.Speed.Scale);
        Assert.False(f.Hint.ActiveSelf);
        f.StepUntil(() => f.NewPaths >= 4, 2, "the hero to run on");
        Assert.Equal(1, f.Guide!.CornersMade);
        Assert.Equal(1, f.Engine.Preferences.GetInt(Onboarding.CornersKey));
        Assert.Equal(0, f.EndGames);
        Assert.Equal(1f, f.Speed.Scale);
    }

    [Fact]
    public void A_tap_before_the_corner_turns_off_the_path_so_no_slow_down_comes_and_no_corner_is_made()
    {
        var f = Run();
        f.StepUntil(() => f.Hero.IsMoving && f.Hero.CurrentTile is not null, 1, "the hero on its first tile");
        f.Input.TapScreenButton();

        f.StepUntil(() => f.EndGames == 1, 2, "the fall");
        f.Seconds(1);

        Assert.Equal(1f, f.Speed.Scale);
        Assert.Equal(0, f.Guide!.CornersMade);
    }

    [Fact]
    public void On_the_open_path_the_hint_shows_until_the_first_tap_and_time_never_slows()
    {
        var f = Run(open: true);
        Assert.True(f.Hint!.ActiveSelf);
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.Equal(1f, f.Speed.Scale);
        }
        f.Input.TapScreenButton();
        Assert.False(f.Hint.ActiveSelf);

        f.Manager.ResetGame();
        Assert.True(f.Hint.ActiveSelf);
    }
}
