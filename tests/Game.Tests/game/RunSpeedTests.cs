/*
 * Checks how holds and slow-downs combine into the engine's time scale. Each test loads a one-tile
 * run, changes reasons through run.Speed and reads the outcome from run.Engine.Time. While a hold
 * is set the scale is 0, and the slow-down factor is kept underneath for when the last hold goes.
 */
using Oskel.Games.Tilvo;
using static Oskel.Games.Tilvo.RunSpeed;

namespace Tilvo.Game.Tests.Game;

public class RunSpeedTests
{
    [Fact]
    public void Holds_stop_time_until_the_last_one_is_cleared_and_slow_downs_come_back_after_them()
    {
        var run = new RunFixture().Tile(0, 0).Load();
        var time = run.Engine.Time;

        run.Speed.SetSlow(Slow.Onboarding, 0.25f);
        Assert.Equal(0.25f, time.TimeScale);

        run.Speed.SetHold(Hold.Pause, true);
        run.Speed.SetHold(Hold.Countdown, true);
        Assert.Equal(0f, time.TimeScale);

        // Clearing one reason leaves the other's hold standing.
        run.Speed.SetHold(Hold.Pause, false);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(Hold.Countdown, run.Speed.Holds);

        // With no hold left the scale returns to 0.25 without a second call to SetSlow.
        run.Speed.SetHold(Hold.Countdown, false);
        Assert.Equal(0.25f, time.TimeScale);

        run.Speed.SetSlow(Slow.Onboarding, 1f);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(run.Speed.IsHeld);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_slow_down_that_is_not_a_positive_factor_is_refused(float factor)
    {
        var run = new RunFixture().Tile(0, 0).Load();
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Speed.SetSlow(Slow.Onboarding, factor));
        // A refused factor must leave the scale as it was.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
