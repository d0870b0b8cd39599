/*
 * Checks when a requested start really happens, on the classic and on the open path.
 * StartGameWhenReady either starts the run at once or leaves StartPending set while the path is
 * being laid, and ResetGame lays the path anew and drops a pending request. The fixture counts the
 * starts, so a lost or doubled one shows.
 */
using Oskel.Games.Tilvo;

namespace Tilvo.Game.Tests.Game;

public class RunStartTests
{
    private static RunFixture WithPath(string path) =>
        (path == "classic" ? new RunFixture().WithClassicPath(48, 15) : new RunFixture().WithOpenPath()).Load();

    private static int Laid(RunFixture f) => f.AllTiles().Count(t => t.IsActive);

    // Path → tiles in the path when the run starts: the classic start's corner is its third tile, three more lie
    // past it; the open path's square of five rows of five.
    [Theory]
    [InlineData("classic", 6)]
    [InlineData("open", 25)]
    public void A_start_asked_for_while_the_path_is_laid_waits_until_it_reaches_past_the_first_corner(string path, int laid)
    {
        var f = WithPath(path);
        f.Seconds(3);
        f.Manager.ResetGame();

        f.Manager.StartGameWhenReady();
        Assert.Equal((0, true), (f.StartGames, f.Manager.StartPending));
        int laidAtStart = -1;
        // The path keeps growing, so the tile count is taken once, at the first check that sees
        // the start.
        f.StepUntil(() =>
        {
            if (f.StartGames > 0 && laidAtStart < 0)
                laidAtStart = Laid(f);
            return f.StartGames > 0;
        }, 3, "the run to start");

        Assert.InRange(laidAtStart, laid, laid + (path == "classic" ? 1 : 5));
        Assert.False(f.Manager.StartPending);
        Assert.True(f.Hero.IsMoving);
        f.Seconds(1);
        Assert.Equal(1, f.StartGames);
    }

    [Fact]
    public void A_start_asked_for_on_a_laid_path_starts_at_once_and_a_reset_before_the_path_is_ready_drops_it()
    {
        var f = WithPath("classic");
        f.Seconds(3);

        f.Manager.StartGameWhenReady();
        Assert.Equal(1, f.StartGames);

        f.Manager.ResetGame();
        f.Manager.StartGameWhenReady();
        // One step is too short to lay the path, so the second reset meets a request that is still
        // pending.
        f.Step();
        f.Manager.ResetGame();
        f.Seconds(3);
        Assert.Equal((1, false), (f.StartGames, f.Manager.StartPending));
    }
}
