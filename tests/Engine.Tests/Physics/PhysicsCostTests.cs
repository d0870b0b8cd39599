/*
 * Guards the running cost of physics: queries and steps must not allocate on the managed heap once
 * warmed up, and query time must not grow with the size of the scene. Path builds the shared
 * scene, a winding row of tiles with the hero on the middle one. The allocation tests run the code
 * once to settle its buffers, then compare allocation counts around a loop; the timing test
 * compares MeasureQuery on a short and a long path.
 */
using System.Diagnostics;
using System.Numerics;
using Tilvo.Engine.Physics;
using Xunit.Abstractions;

namespace Tilvo.Engine.Tests.Physics;

public class PhysicsCostTests(ITestOutputHelper output)
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    // A path laid as the game lays it: unit tiles turning between +X and +Z, a gem on some, the hero on one.
    private static (PhysicsFixture Fixture, ContactJournal Hero, List<BoxCollider> Tiles) Path(int tiles)
    {
        var f = new PhysicsFixture();
        // The fixed seed lays the same turns on each run, so the tile indexes used by the tests
        // point at the same places.
        var random = new Random(3);
        var cursor = Vector3.Zero;
        var list = new List<BoxCollider>();
        var root = f.Engine.CreateObject("path");
        for (int i = 0; i < tiles; i++)
        {
            // The centre sits half a unit below the cursor, which puts the tile's top face at y =
            // 0. The hero, 1 high and centred one unit above the tile's centre, therefore stands
            // exactly on it.
            list.Add(f.Box($"tile{i}", cursor - new Vector3(0, 0.5f, 0), layer: Layers.Floor, parent: root));
            if (i % 7 == 3)
                f.Box($"gem{i}", cursor + new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), Layers.Pickup, trigger: true, parent: root);
            cursor += random.Next(2) == 0 ? Vector3.UnitX : Vector3.UnitZ;
        }
        // With these pairs kept apart, only obstacles that a test adds itself can give the hero a
        // touch.
        f.World.SetLayersCollide(Layers.Hero, Layers.Floor, false);
        f.World.SetLayersCollide(Layers.Hero, Layers.Pickup, false);
        var hero = f.Mover("hero", list[tiles / 2].Transform.Position + new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0.5f), Layers.Hero);
        return (f, hero, list);
    }

    [Fact]
    public void Floor_query_allocates_nothing()
    {
        var (f, hero, _) = Path(200);
        var buffer = new RaycastHit[8];
        var origin = hero.Transform.Position + Vector3.UnitY;
        // An unmeasured first query, so that one-time set-up is not counted below.
        f.World.Raycast(origin, Down, 5, buffer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The origin was taken before the loop and stays over the tile while the hero slides
            // away by up to 1 unit. The tile alone gives one hit per query, hence at least 1000.
            hero.Transform.LocalPosition += new Vector3(0.001f, 0, 0);
            found += f.World.Raycast(origin, Down, 5, buffer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found >= 1000);
    }

    [Fact]
    public void Floor_query_into_a_growing_buffer_allocates_nothing_once_it_has_grown()
    {
        var (f, hero, tiles) = Path(200);
        // Away from the hero, whose moves still make every query bring the grid up to date first.
        var under = tiles[60].Transform.Position;
        // Plates 0.015 thick at steps of 0.02 leave gaps of 0.005, so the ray enters 40 separate
        // boxes and the tile, 41 hits. Tile 60 carries no gem, since 60 % 7 is 4.
        for (int i = 0; i < 40; i++)
            f.Box($"clutter{i}", under + new Vector3(0, 0.1f + i * 0.02f, 0), new Vector3(0.9f, 0.015f, 0.9f), trigger: true);
        var origin = under + new Vector3(0, 1.5f, 0);
        var buffer = new RaycastHit[16];
        // Grows the buffer from 16 to hold all 41 hits before counting starts.
        f.World.RaycastAll(origin, Down, 5, ref buffer);

        int found = 0;
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                hero.Transform.LocalPosition += new Vector3(0.001f, 0, 0);
                found = f.World.RaycastAll(origin, Down, 5, ref buffer);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(41, found);
    }

    [Fact]
    public void Physics_step_allocates_nothing_while_touches_begin_and_end()
    {
        var (f, hero, tiles) = Path(200);
        // Obstacles the hero runs into and out of, over and over.
        for (int i = 0; i < 6; i++)
            f.Box($"obstacle{i}", tiles[90 + i].Transform.Position + new Vector3(0, 1, 0), new Vector3(0.6f, 1, 0.6f), Layers.Obstacle);
        var start = tiles[88].Transform.Position + new Vector3(0, 1, 0);
        var end = tiles[98].Transform.Position + new Vector3(0, 1, 0);
        // One sweep takes 50 steps, with the fraction going from 0 to 1, then jumps back to the
        // start. The warm-up makes 4 sweeps and the measured run 10, so 10 touches mean one per
        // sweep on average.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                hero.Transform.LocalPosition = Vector3.Lerp(start, end, i % 50 / 49f);
                f.World.Step();
            }
        }
        Run(200);
        int touchesBefore = hero.Touched.Count;
        // Room reserved in advance, as a journal list growing during the run would be counted as
        // an allocation of the step.
        hero.Touched.Capacity = touchesBefore + 1000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(500);
        // Read before the assertions, because the message string of the first one is built even
        // when it passes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hero.Touched.Count - touchesBefore >= 10, $"only {hero.Touched.Count - touchesBefore} touches");
        Assert.Equal(0, allocated);
    }

    // Only colliders whose transforms moved are rebuilt, so a query's cost follows the cells it crosses.
    [Fact]
    public void Floor_query_cost_stays_flat_as_the_path_grows()
    {
        // Ten times the tiles may cost less than three times as long, which leaves room for timer
        // noise but not for a scan over all tiles.
        double small = MeasureQuery(50);
        double large = MeasureQuery(500);
        output.WriteLine($"floor query: {small:0} ns with 50 tiles, {large:0} ns with 500 tiles, ratio {large / small:0.00}");
        Assert.True(large < small * 3, $"{small:0} ns with 50 tiles but {large:0} ns with 500");
    }

    private static double MeasureQuery(int tiles)
    {
        var (f, hero, _) = Path(tiles);
        var buffer = new RaycastHit[8];
        var origin = hero.Transform.Position + Vector3.UnitY;
        const int queries = 20_000;
        double best = double.MaxValue;
        // The fastest of seven rounds is kept, since warm-up and interruptions can only make a
        // round slower.
        for (int round = 0; round < 7; round++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < queries; i++)
                f.World.Raycast(origin, Down, 5, buffer);
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / queries);
        }
        return best;
    }
}
