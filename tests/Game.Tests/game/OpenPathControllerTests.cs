/*
 * Checks the open path's generator: the initial square, the lanes kept free of obstacles, the
 * timed obstacle chance, and the hiding and reuse of tiles. Load lays a square from a seed and
 * waits for it to finish; the tests then start a run, step it and inspect the tiles by cell. A
 * tile has two separate states: IsActive says that it is part of the path, while Shown stays true
 * during its exit motion, after IsActive has gone false. Much of the reuse checking rests on that
 * gap.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Engine.Physics;

namespace Tilvo.Game.Tests.Game;

public class OpenPathControllerTests
{
    private const int Width = 5;

    private static RunFixture Load(int seed)
    {
        var run = new RunFixture(seed).WithOpenPath(Width).Load();
        // The hero runs through obstacles here, so a run lasts as long as the test wants.
        run.Engine.Physics.SetLayersCollide(Layers.Hero, Layers.Obstacle, false);
        // Long enough for the initial square to be laid and at rest before a test looks at it.
        run.Seconds(0.8f);
        return run;
    }

    /// <summary>
    /// C#'s % keeps the sign of the left operand, so -1 % 5 is -1; adding Width and taking the
    /// remainder again gives lane 4.
    /// </summary>
    private static int Mod(int a) => ((a % Width) + Width) % Width;

    private static HashSet<(int, int)> Square() =>
        Enumerable.Range(0, Width).SelectMany(x => Enumerable.Range(0, Width).Select(z => (x, z))).ToHashSet();

    [Fact]
    public void The_initial_square_has_a_clear_corner_and_no_gems_in_its_first_two_rows()
    {
        // Summed over the eight seeds, since the layout is random and a single square need not
        // hold both kinds.
        int obstacles = 0, gems = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            var run = Load(seed);
            var shown = run.AllTiles().Where(RunFixture.Shown).ToList();

            Assert.Equal(Square(), shown.Select(RunFixture.Cell).ToHashSet());
            // The set comparison alone would pass with two tiles on one cell; the count rules that
            // out.
            Assert.Equal(Width * Width, shown.Count);
            foreach (var tile in shown)
            {
                var (x, z) = RunFixture.Cell(tile);
                // Obstacles are barred from the 2 by 2 corner only, gems from the first two rows
                // at any z.
                if (x < 2 && z < 2)
                    Assert.False(RunFixture.ShowsObstacle(tile), $"seed {seed}: obstacle in the corner at {x},{z}");
                if (x < 2)
                    Assert.False(RunFixture.ShowsGem(tile), $"seed {seed}: gem in row {x}");
                Assert.False(RunFixture.ShowsGem(tile) && RunFixture.ShowsObstacle(tile));
                obstacles += RunFixture.ShowsObstacle(tile) ? 1 : 0;
                gems += RunFixture.ShowsGem(tile) ? 1 : 0;
            }
            Assert.True(run.Problems.Count == 0, string.Join("; ", run.Problems));
        }
        Assert.True(obstacles > 0 && gems > 0, "the seeds lay some obstacles and gems");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void While_running_obstacles_keep_off_the_free_lanes_and_gems_and_each_lane_moves_at_most_one(int seed)
    {
        var run = Load(seed);
        var path = run.Open!;
        // Maps each cell laid during the run to the lanes in force when it was laid, because the
        // lanes have moved on by the time the tile is checked.
        var rows = new Dictionary<(int, int), FreeLanes>();
        // Subscribed before the generator: sees the lanes in force for the row about to be laid.
        run.Hero.OnNewPath += () =>
        {
            var c = path.Cursor;
            bool forward = run.Hero.MovingForward;
            // The cursor is the far corner of the band. From (4, 0, 4), going forward lays x 5
            // with z from 4 down to 0; otherwise z 5 is laid with x from 4 down to 0.
            int cx = (int)c.X + (forward ? 1 : 0), cz = (int)c.Z + (forward ? 0 : 1);
            for (int i = 0; i < Width; i++)
                rows[forward ? (cx, cz - i) : (cx - i, cz)] = path.FreeLanes;
        };
        var before = path.FreeLanes;
        // Seeded, so the same turns come at the same frames in each execution; a tap falls on
        // about one frame in 40.
        var taps = new Random(seed);
        int checkedObstacles = 0, wraps = 0;
        run.Manager.StartGame();

        for (int frame = 0; frame < 1500; frame++)
        {
            if (taps.Next(40) == 0)
                run.Input.TapScreenButton();
            run.Step();
            var now = path.FreeLanes;
            foreach (var (old, cur, prev) in new[] { (before.FreeX, now.FreeX, now.PrevFreeX), (before.FreeY, now.FreeY, now.PrevFreeY) })
            {
                // The difference is taken round the lanes: from 4 to 0 is -4, which Mod turns into
                // 1, a single move.
                Assert.Contains(Mod(cur - old), new[] { 0, 1 });
                Assert.Contains(Mod(cur - prev), new[] { 0, 1 });
                wraps += old == Width - 1 && cur == 0 ? 1 : 0;
            }
            before = now;
            foreach (var tile in run.AllTiles())
            {
                // Cells of the initial square are not in rows and are skipped here, as are tiles
                // on their way out.
                if (!tile.IsActive || !RunFixture.ShowsObstacle(tile) || !rows.TryGetValue(RunFixture.Cell(tile), out var lanes))
                    continue;
                var (x, z) = RunFixture.Cell(tile);
                Assert.False(tile.HasGem);
                // FreeX is a lane counted along z and FreeY one counted along x. The previous lane
                // must be clear too, so that the hero can cross from one to the next.
                Assert.DoesNotContain(Mod(z), new[] { lanes.FreeX, lanes.PrevFreeX });
                Assert.DoesNotContain(Mod(x), new[] { lanes.FreeY, lanes.PrevFreeY });
                checkedObstacles++;
            }
        }

        Assert.True(run.Hero.IsMoving, "the band kept up with the hero");
        Assert.True(rows.Count > 300, $"{rows.Count} tiles laid in the run");
        Assert.True(checkedObstacles > 0);
        Assert.True(wraps > 0, "a lane wrapped from the last to the first");
        // Taken before the reset, which moves the X pair on by a row and leaves the Y pair as it
        // was.
        var carried = path.FreeLanes;
        run.Manager.ResetGame();
        // Lanes carry over: the new square's first row starts from the old lane instead of lane 0.
        Assert.Equal(carried.FreeX, path.FreeLanes.PrevFreeX);
        Assert.Equal((carried.FreeY, carried.PrevFreeY), (path.FreeLanes.FreeY, path.FreeLanes.PrevFreeY));
        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// Seconds into the run, then the chance expected. Many samples sit 0.1 s to either side of a
    /// change, such as 4.9 and 5.1; 12.1 and 17.1 fall in the second cycle and match 0.1 and 5.1 in
    /// the first.
    /// </summary>
    public static TheoryData<float, float> CycleTimes => new()
    {
        { 0.1f, 0.2f }, { 4.9f, 0.2f }, { 5.1f, 0.5f }, { 6.9f, 0.5f }, { 7.1f, 0.1f }, { 9.1f, 0.2f },
        { 11.1f, 0.8f }, { 11.9f, 0.8f }, { 12.1f, 0.2f }, { 17.1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(CycleTimes))]
    public void The_obstacle_chance_cycles_through_its_twelve_second_plan_during_a_run(float seconds, float chance)
    {
        var run = Load(seed: 3);
        run.Manager.StartGame();
        // Counted from StartGame: the 0.8 s spent in Load is no part of the cycle, or 4.9 would
        // already read 0.5.
        run.Seconds(seconds);

        Assert.Equal(chance, run.Open!.ObstacleProbability);
    }

    [Fact]
    public void A_reset_stops_the_cycle_at_the_base_chance()
    {
        var run = Load(seed: 3);
        run.Manager.StartGame();
        run.Seconds(6f);
        // Six seconds lie in the 0.5 stretch, so the reset has a changed chance to undo.
        Assert.Equal(0.5f, run.Open!.ObstacleProbability);

        run.Manager.ResetGame();
        run.Seconds(3f);

        Assert.Equal(0.2f, run.Open.ObstacleProbability);
    }

    [Fact]
    public void A_cropped_tile_is_hidden_only_after_its_exit_motion_and_handed_out_again_only_after_that()
    {
        var run = Load(seed: 5);
        // Holds the tiles that have left the path but are not yet hidden, with the frame and place
        // at which they left.
        var cropped = new Dictionary<Oskel.Games.Tilvo.PathElement, (int Frame, Vector3 Position)>();
        var wasActive = run.AllTiles().ToDictionary(t => t, t => t.IsActive);
        int reused = 0, hidden = 0;
        run.Manager.StartGame();

        for (int frame = 1; frame <= 360; frame++)
        {
            run.Step();
            foreach (var tile in run.AllTiles())
            {
                // A tile made during the run has no entry yet and counts as inactive before.
                bool was = wasActive.GetValueOrDefault(tile);
                if (was && !tile.IsActive)
                {
                    // With the cursor at x 9, only cells with x of 4 or less may go.
                    Assert.True(RunFixture.Cell(tile).Item1 <= run.Open!.Cursor.X - Width, "only tiles past the crop line go");
                    cropped[tile] = (frame, tile.Transform.Position);
                }
                if (cropped.TryGetValue(tile, out var crop))
                {
                    float elapsed = (frame - crop.Frame) * RunFixture.Frame;
                    // Still seen, so still leaving: the tile must not be active again, nor have
                    // been moved.
                    if (RunFixture.Shown(tile))
                    {
                        Assert.False(tile.IsActive, "handed out while still leaving");
                        Assert.Equal(crop.Position, tile.Transform.Position);
                        Assert.True(elapsed <= 0.25f + RunFixture.ExitSeconds + 2 * RunFixture.Frame, "left too long");
                    }
                    else if (!tile.IsActive)
                    {
                        // The first frame on which it is no longer seen. Removing the entry makes
                        // the tile count once.
                        Assert.True(elapsed >= RunFixture.ExitSeconds, $"hidden after {elapsed} s, before its exit motion ended");
                        hidden++;
                        cropped.Remove(tile);
                    }
                }
                // The ContainsKey test leaves out tiles made just now, so only those seen before
                // count as reused.
                if (!was && tile.IsActive && wasActive.ContainsKey(tile))
                    reused++;
                wasActive[tile] = tile.IsActive;
            }
        }

        Assert.True(hidden > 20);
        Assert.True(reused > 10, "released tiles come back from the pool");
        // Fewer than 75 tiles over six seconds of running, which reuse has to make possible.
        Assert.True(run.AllTiles().Count < 3 * Width * Width, $"{run.AllTiles().Count} tiles made");
    }

    [Theory]
    [InlineData(0.25f)] // during the initial square, with rows still appearing
    [InlineData(0.8f)] // a finished square
    [InlineData(3f)] // a run's band
    public void A_reset_hides_the_path_at_once_and_lays_a_fresh_square_from_the_same_tiles(float seconds)
    {
        // Load is not used, since its 0.8 s wait would pass the case that resets while the square
        // is still being laid.
        var run = new RunFixture(seed: 6).WithOpenPath(Width).Load();
        run.Engine.Physics.SetLayersCollide(Layers.Hero, Layers.Obstacle, false);
        if (seconds > 1f)
        {
            run.Seconds(0.8f);
            run.Manager.StartGame();
        }
        run.Seconds(seconds);
        // Tiles cropped before the reset and still in their exit motion; they are left out of the
        // check that the path is hidden at once.
        var leaving = run.AllTiles().Where(t => RunFixture.Shown(t) && !t.IsActive).ToHashSet();

        run.Manager.ResetGame();
        // Hidden at once but for the start tile under the hero, there already in the reset's own frame.
        Assert.Equal([(0, 0)], run.AllTiles().Where(t => RunFixture.Shown(t) && !leaving.Contains(t)).Select(RunFixture.Cell));
        int made = run.AllTiles().Count;
        run.Seconds(1.5f);

        var shown = run.AllTiles().Where(RunFixture.Shown).ToList();
        Assert.Equal(Square(), shown.Select(RunFixture.Cell).ToHashSet());
        Assert.Equal(Width * Width, shown.Count);
        Assert.All(shown, t => Assert.True(t.IsActive));
        if (seconds > 0.5f)
            Assert.Equal(made, run.AllTiles().Count); // no new tiles: the pool had them all back
        // Back at the far corner of the new square, (4, 0, 4), wherever the run had taken it.
        Assert.Equal(new Vector3(Width - 1, 0, Width - 1), run.Open!.Cursor);
    }
}
