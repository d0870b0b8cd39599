using Oskel.Games.Tilvo;

namespace Tilvo.Game.Tests.Game;

public class RunStreamTests
{
    private static RunFixture Load(bool open, int engineSeed)
    {
        var run = new RunFixture(engineSeed);
        (open ? run.WithOpenPath() : run.WithClassicPath(poolSize: 40, initialLength: 15)).Load();
        return run;
    }

    // Where each tile is, what it carries, and whether it shows yet: at every step, so the timing counts too.
    private static string Picture(RunFixture run)
    {
        var tiles = run.AllTiles().Where(t => t.IsActive).Select(t =>
            $"{RunFixture.Cell(t)}{(t.HasGem ? "g" : "")}{(RunFixture.ShowsObstacle(t) ? "o" : "")}{(RunFixture.Shown(t) ? "" : "?")}");
        return string.Join(' ', tiles.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_is_laid_from_its_plan_alone_whatever_else_draws_from_the_game_s_stream(bool open)
    {
        var plan = new PathPlan(42, new FreeLanes(2, 1, 3, 3));
        var pictures = new List<string>[] { [], [] };
        var trees = new string[2];
        PathPlan laidFrom = default;

        // One game at a time: the run events are class-level.
        for (int k = 0; k < 2; k++)
        {
            var run = Load(open, engineSeed: k + 1);
            run.Setup.PlanNext(plan);
            run.Manager.ResetGame();
            for (int step = 0; step < 150; step++)
            {
                // Scenery, the interface and the coin flip draw from the shared stream at any moment.
                for (int i = 0; i < k * (step % 7); i++)
                    run.Engine.Random.Range(0f, 1f);
                pictures[k].Add(Picture(run));
                run.Step();
            }
            laidFrom = ((IPathGenerator)(open ? run.Open! : run.Classic!)).Plan;
            trees[k] = open ? "" : string.Join(' ', run.Classic!.Trees.Where(t => t.ActiveSelf).Select(t => t.Transform.LocalPosition.ToString()));
        }

        Assert.Equal(pictures[0], pictures[1]);
        Assert.Equal(42, laidFrom.Seed);
        if (open)
            Assert.Equal(new FreeLanes(2, 1, 3, 3), laidFrom.Lanes);
        else
            Assert.NotEqual(trees[0], trees[1]);
    }
}
