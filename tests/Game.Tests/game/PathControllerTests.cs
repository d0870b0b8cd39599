/*
 * Checks the classic path generator: its fixed start, its random turns, the round use of its tile
 * pool, the placing of trees, and resets. Load builds a run with a given seed, pool size and path
 * length and attaches a LayLog, which steps the run and finds what was laid by comparing the pool
 * with its state one frame earlier. The tests read the log's order, cells and pool indices. After
 * a reset the log needs a new Snapshot before it steps on, or the reset's own changes would be
 * logged as lays.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Game;

public class PathControllerTests
{
    /// <summary>What the classic generator lays, frame by frame: which pool tile went where, and each tree placed.</summary>
    private sealed class LayLog
    {
        private readonly PathController _path;
        /// <summary>
        /// The state last seen for each pool entry, under the same index as in the path's own list.
        /// </summary>
        private readonly (bool Active, (int, int) Cell)[] _tiles;
        private readonly (bool Shown, Vector3 Position)[] _trees;

        public LayLog(PathController path)
        {
            _path = path;
            _tiles = new (bool, (int, int))[path.Tiles.Count];
            _trees = new (bool, Vector3)[path.Trees.Count];
            Snapshot();
        }

        public List<(int Index, (int X, int Z) Cell, bool Gem)> Lays { get; } = new();

        /// <summary>Each tree placed, with the tile laid in the same step.</summary>
        public List<(Vector3 Position, Vector3 Scale, (int X, int Z) Tile)> Trees { get; } = new();

        public void Step(RunFixture run, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                run.Step();
                Record();
            }
        }

        /// <summary>
        /// Takes the present state as seen without logging anything.
        /// </summary>
        public void Snapshot()
        {
            for (int i = 0; i < _tiles.Length; i++)
                _tiles[i] = (_path.Tiles[i].IsActive, RunFixture.Cell(_path.Tiles[i]));
            for (int i = 0; i < _trees.Length; i++)
                _trees[i] = (_path.Trees[i].ActiveSelf, _path.Trees[i].Transform.LocalPosition);
        }

        private void Record()
        {
            for (int i = 0; i < _tiles.Length; i++)
            {
                var tile = _path.Tiles[i];
                var now = (tile.IsActive, RunFixture.Cell(tile));
                // A pool tile may be moved while it stays active, so a change of cell counts as a
                // lay just as becoming active does. Lays found in one frame are logged by pool
                // index, not by the order in which they were made.
                if (tile.IsActive && now != _tiles[i])
                    Lays.Add((i, now.Item2, tile.HasGem));
                _tiles[i] = now;
            }
            for (int i = 0; i < _trees.Length; i++)
            {
                var tree = _path.Trees[i];
                var now = (tree.ActiveSelf, tree.Transform.LocalPosition);
                // Tiles are recorded before trees, so the last lay is the tile of this step. Lays
                // must not be empty here, which is why Load enters the first tile by hand.
                if (tree.ActiveSelf && now != _trees[i])
                    Trees.Add((now.LocalPosition, tree.Transform.LocalScale, Lays[^1].Cell));
                _trees[i] = now;
            }
        }
    }

    /// <summary>
    /// The cells of the fixed start: two steps along x, then one along z.
    /// </summary>
    private static readonly (int, int)[] Start = [(0, 0), (1, 0), (2, 0), (2, 1)];

    private static (RunFixture Run, LayLog Log) Load(int seed, int pool, int length, int trees = 30)
    {
        var run = new RunFixture(seed).WithClassicPath(pool, length, trees);
        run.Load();
        // The first tile is laid by the reset at creation, before any frame.
        var log = new LayLog(run.Classic!);
        // The log's constructor already saw this tile as active, so Record would not report it.
        log.Lays.Add((0, RunFixture.Cell(run.Classic!.Tiles[0]), run.Classic.Tiles[0].HasGem));
        return (run, log);
    }

    /// <summary>
    /// Each lay must be exactly one cell further along x or along z, never both and never back.
    /// </summary>
    private static void AssertAdvancing(List<(int Index, (int X, int Z) Cell, bool Gem)> lays)
    {
        for (int i = 1; i < lays.Count; i++)
        {
            var (a, b) = (lays[i - 1].Cell, lays[i].Cell);
            Assert.True((b.X == a.X + 1 && b.Z == a.Z) || (b.X == a.X && b.Z == a.Z + 1), $"lay {i}: {a} → {b}");
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 15)]
    [InlineData(3, 15)]
    public void The_initial_path_starts_with_four_fixed_tiles_without_gems_or_trees_then_turns_at_random(int seed, int length)
    {
        var (run, log) = Load(seed, pool: 30, length);
        log.Step(run, 150);

        Assert.Equal(4 + length, log.Lays.Count);
        Assert.Equal(Start, log.Lays.Take(4).Select(l => l.Cell));
        Assert.All(log.Lays.Take(4), l => Assert.False(l.Gem));
        Assert.All(log.Trees, t => Assert.NotEqual((2, 1), t.Tile));
        // With 30 tiles in the pool and at most 19 laid, each index is used once and in order.
        Assert.Equal(Enumerable.Range(0, 4 + length), log.Lays.Select(l => l.Index));
        AssertAdvancing(log.Lays);
        Assert.Equal(4 + length, run.AllTiles().Count(RunFixture.Shown));
        if (length == 0)
            Assert.Empty(log.Trees);
        else
            Assert.Equal((2, 2), log.Lays[4].Cell);
    }

    [Fact]
    public void With_a_pool_of_ten_the_eleventh_tile_laid_is_the_first_tile_moved_to_the_front()
    {
        var (run, log) = Load(seed: 4, pool: 10, length: 15);
        log.Step(run, 150);

        Assert.Equal(19, log.Lays.Count);
        // 19 lays on 10 tiles: indices 0 to 9, then 0 to 8 again.
        Assert.Equal(Enumerable.Range(0, 10).Concat(Enumerable.Range(0, 9)), log.Lays.Select(l => l.Index));
        AssertAdvancing(log.Lays);
        // Lay 10 is the second and last use of tile 0, so the tile must still be standing there.
        Assert.Equal(log.Lays[10].Cell, RunFixture.Cell(run.Classic!.Tiles[0]));
        Assert.Equal(10, run.AllTiles().Count(RunFixture.Shown));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Trees_alternate_sides_across_resets_with_whole_number_heights(int seed)
    {
        var (run, log) = Load(seed, pool: 30, length: 15);
        log.Step(run, 150);
        var atResets = new List<int>();
        for (int reset = 0; reset < 3; reset++)
        {
            // The log runs on across the resets, so this is the running total of trees before each
            // one.
            atResets.Add(log.Trees.Count);
            run.Manager.ResetGame();
            log.Snapshot();
            log.Step(run, 150);
        }

        Assert.True(log.Trees.Count > 20);
        Assert.Contains(atResets, n => n % 2 == 1); // a reset after an odd tree: the side must carry over
        for (int k = 0; k < log.Trees.Count; k++)
        {
            var (position, scale, tile) = log.Trees[k];
            float dx = position.X - tile.X, dz = position.Z - tile.Z;
            // Parity over the whole log gives the side: even trees stand 3 back in x and 2 to 12
            // ahead in z, odd ones the other way round. A side that restarted at a reset would
            // break this after an odd total.
            if (k % 2 == 0)
            {
                Assert.Equal(-3f, dx);
                Assert.InRange(dz, 2f, 12f);
            }
            else
            {
                Assert.Equal(-3f, dz);
                Assert.InRange(dx, 2f, 12f);
            }
            // Equal to its own truncation, so Y is a whole number.
            Assert.Equal(MathF.Truncate(position.Y), position.Y);
            Assert.InRange(position.Y, -3f, 3f);
            Assert.InRange(scale.X, 0.7f, 1.3f);
        }
    }

    [Fact]
    public void A_reset_in_the_middle_of_the_initial_path_hides_it_and_starts_again_from_the_origin()
    {
        var (run, log) = Load(seed: 2, pool: 30, length: 15);
        // The condition steps the run through the log, so that lays are recorded on the way; nine
        // of the 19 tiles leaves the path unfinished.
        run.StepUntil(() => { log.Step(run, 1); return log.Lays.Count >= 9; }, 2f, "nine tiles laid");

        run.Manager.ResetGame();
        // Hidden at once but for the start tile, which the hero stands on from the reset's own frame, already at rest.
        Assert.Equal([(0, 0)], run.AllTiles().Where(RunFixture.Shown).Select(RunFixture.Cell));
        Assert.Equal(Vector3.One, run.Classic!.Tiles[0].SceneObject.Find("Model")!.Transform.LocalScale);
        Assert.DoesNotContain(run.Classic!.Trees, t => t.ActiveSelf);
        // Starts the log afresh as Load does: the first tile is entered by hand, and the snapshot
        // keeps what the reset changed from being logged.
        log.Lays.Clear();
        log.Lays.Add((0, RunFixture.Cell(run.Classic.Tiles[0]), false));
        log.Snapshot();
        log.Step(run, 240);

        Assert.Equal(19, log.Lays.Count);
        Assert.Equal(Start, log.Lays.Take(4).Select(l => l.Cell));
        // The pool starts again from index 0, not from where the interrupted path had got to.
        Assert.Equal(Enumerable.Range(0, 19), log.Lays.Select(l => l.Index));
        AssertAdvancing(log.Lays);
        Assert.Equal(19, run.AllTiles().Count(RunFixture.Shown));
    }
}
