/*
 * Pins down what PhysicsWorld's ray queries report: which boxes count as hit, at what distance,
 * and how results fit the caller's buffer. Raycast fills a fixed buffer and returns the count,
 * while RaycastAll either returns an array or grows a buffer passed by reference. Most tests drop
 * a ray from y = 5 onto boxes of known height, so the distance is 5 minus the height of the top
 * face. Scene changes between two queries must show in the second one without a frame in between,
 * and a randomised test compares the grid with a plain check of each box.
 */
using System.Numerics;
using Tilvo.Engine.Physics;

namespace Tilvo.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    // Each case builds a world around a box named "target" and says where a ray from (x, 5, z) straight down for
    // 10 units must enter it, or null where it must not be reported.
    public static TheoryData<string, Action<PhysicsFixture>, float, float, float?> Cases => new()
    {
        { "solid box", f => f.Box("target", Vector3.Zero), 0, 0, 4.5f },
        { "trigger box", f => f.Box("target", Vector3.Zero, trigger: true), 0, 0, 4.5f },
        { "disabled collider", f => f.Box("target", Vector3.Zero).Enabled = false, 0, 0, null },
        { "collider enabled again", f => { var b = f.Box("target", Vector3.Zero); b.Enabled = false; b.Enabled = true; }, 0, 0, 4.5f },
        { "inactive object", f => f.Box("target", Vector3.Zero).SceneObject.SetActive(false), 0, 0, null },
        { "inactive parent", f => { var p = f.Engine.CreateObject("p"); f.Box("target", Vector3.Zero, parent: p); p.SetActive(false); }, 0, 0, null },
        { "ignore-ray layer", f => f.Box("target", Vector3.Zero, layer: Layers.IgnoreRay), 0, 0, null },
        { "named game layer", f => f.Box("target", Vector3.Zero, layer: Layers.Floor), 0, 0, 4.5f },
        { "ray starts inside", f => f.Box("target", new Vector3(0, 5, 0)), 0, 0, null },
        { "ray starts inside a tall box reaching below", f => f.Box("target", Vector3.Zero, new Vector3(1, 20, 1)), 0, 0, null },
        { "box beyond the distance", f => f.Box("target", new Vector3(0, -6, 0)), 0, 0, null },
        { "box entered just inside the distance", f => f.Box("target", new Vector3(0, -5.4f, 0)), 0, 0, 9.9f },
        { "box above the origin", f => f.Box("target", new Vector3(0, 7, 0)), 0, 0, null },
        { "box beside the ray", f => f.Box("target", new Vector3(0.6f, 0, 0)), 0, 0, null },
        { "centre offset in local space", f => f.Box("target", Vector3.Zero).Center = new Vector3(0, 2, 0), 0, 0, 2.5f },
        { "rotated box reaches where it turned to", f => f.Box("target", Vector3.Zero, new Vector3(2, 1, 1)).Transform.EulerAngles = new Vector3(0, 90, 0), 0, 0.8f, 4.5f },
        { "rotated box leaves where it turned from", f => f.Box("target", Vector3.Zero, new Vector3(2, 1, 1)).Transform.EulerAngles = new Vector3(0, 90, 0), 0.8f, 0, null },
        { "box tipped onto an edge", f => f.Box("target", Vector3.Zero).Transform.EulerAngles = new Vector3(45, 0, 0), 0, 0, 5 - MathF.Sqrt(0.5f) },
        { "scaled box", f => f.Box("target", Vector3.Zero).Transform.LocalScale = new Vector3(3, 2, 1), 1.2f, 0, 4f },
        { "box scaled through its parent", f => { var p = f.Engine.CreateObject("p"); p.Transform.LocalScale = new Vector3(3, 2, 1); f.Box("target", Vector3.Zero, parent: p); }, 1.2f, 0, 4f },
        { "scaled to nothing", f => f.Box("target", Vector3.Zero).Transform.LocalScale = Vector3.Zero, 0, 0, null },
        { "moved after a query", f => { var b = f.Box("target", new Vector3(40, 0, 0)); f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10); b.Transform.LocalPosition = Vector3.Zero; }, 0, 0, 4.5f },
        { "moved away after a query", f => { var b = f.Box("target", Vector3.Zero); f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10); b.Transform.LocalPosition = new Vector3(40, 0, 0); }, 0, 0, null },
        { "parent moved after a query", f => { var p = f.Engine.CreateObject("p"); f.Box("target", new Vector3(-40, 0, 0), parent: p); f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10); p.Transform.LocalPosition = new Vector3(40, 0, 0); }, 0, 0, 4.5f },
        { "resized after a query", f => { var b = f.Box("target", Vector3.Zero); f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10); b.Size = new Vector3(1, 3, 1); }, 0, 0, 3.5f },
        { "huge ground plane", f => f.Box("target", new Vector3(0, -1, 0), new Vector3(500, 1, 500)), 0, 0, 5.5f },
    };

    /// <summary>
    /// Some expected values worked out: a unit box at the origin has its top at 0.5, giving 4.5.
    /// Tipped 45 degrees it stands on an edge and reaches 0.71, giving 4.29. A 2 × 1 × 1 box turned
    /// 90 degrees about y spans z from -1 to 1 but x only from -0.5 to 0.5, so a ray at z = 0.8
    /// hits and one at x = 0.8 misses. A parent scaled (3, 2, 1) lifts the top to 1 and widens x to
    /// 1.5, so a ray at x = 1.2 enters after 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Downward_ray_reports_the_box_only_where_it_may(string situation, Action<PhysicsFixture> build, float x, float z, float? expected)
    {
        // Once queried straight after the set-up, once after a frame has passed.
        foreach (bool frameFirst in new[] { false, true })
        {
            // A new world for each pass, since build adds its boxes again and a second "target"
            // would break the count of one.
            var f = new PhysicsFixture();
            build(f);
            if (frameFirst)
                f.Host.Step();
            var origin = new Vector3(x, 5, z);
            var buffer = new RaycastHit[4];

            int count = f.World.Raycast(origin, Down, 10, buffer);

            // Only the first count entries belong to this query; the rest of the buffer is unused.
            var hits = buffer.Take(count).Where(h => h.Collider.Name == "target").ToList();
            if (expected is null)
            {
                // The message is built even when the check passes, so the empty list must be read
                // with FirstOrDefault; First would throw.
                Assert.True(hits.Count == 0, $"{situation}: reported at {hits.FirstOrDefault().Distance}");
                continue;
            }
            Assert.True(hits.Count == 1, $"{situation}: {hits.Count} hits");
            var hit = hits[0];
            Assert.Equal(expected.Value, hit.Distance, 4);
            // The point is checked against the true entry point as well, because a right distance
            // does not prove a right position.
            Assert.True(Vector3.Distance(origin + Down * expected.Value, hit.Point) < 1e-4f, situation);
            Assert.Same(hit.Collider.SceneObject, hit.SceneObject);
        }
    }

    /// <summary>
    /// Destroy takes effect at the end of the frame. Until Host.Step has run, the box is still
    /// found; afterwards it is gone from the queries and from ColliderCount too, so no entry is
    /// left behind.
    /// </summary>
    [Fact]
    public void Destroyed_object_is_hit_until_the_frame_ends_then_never()
    {
        var f = new PhysicsFixture();
        var box = f.Box("target", Vector3.Zero);
        GameEngine.Destroy(box.SceneObject);
        Assert.Single(f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10));
        f.Host.Step();
        Assert.Empty(f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10));
        Assert.Equal(0, f.World.ColliderCount);
    }

    /// <summary>
    /// Five unit boxes stand under each other at y = 0, -2, -4, -6 and -8, all within the ray's 20
    /// units. A buffer of 2 returns 2 and one of 8 returns 5: the result is the number written, not
    /// the number of boxes met.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(8, 5)]
    public void Buffer_takes_as_many_hits_as_it_holds_and_drops_the_rest(int bufferLength, int expected)
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 5; i++)
            f.Box($"b{i}", new Vector3(0, -2 * i, 0));
        var buffer = new RaycastHit[bufferLength];

        int count = f.World.Raycast(new Vector3(0, 5, 0), Down, 20, buffer);

        Assert.Equal(expected, count);
        // Distinct catches a box written twice, which would otherwise hide a missing one. Which
        // boxes win a place in a short buffer is left open.
        Assert.Equal(expected, buffer.Take(count).Select(h => h.Collider).Distinct().Count());
        // The top face lies half a unit above the centre, so the distance is 5 - (y + 0.5). For
        // the box at y = -6 that makes 10.5.
        foreach (var hit in buffer.Take(count))
            Assert.Equal(4.5f - hit.Collider.Transform.Position.Y, hit.Distance, 4);
        var all = f.World.RaycastAll(new Vector3(0, 5, 0), Down, 20);
        Assert.Equal(["b0", "b1", "b2", "b3", "b4"], all.Select(h => h.Collider.Name).Order());
    }

    // Forty gems stacked over a tile that is entered last along the ray and was registered last.
    private static PhysicsFixture StackOverTile(int gems)
    {
        var f = new PhysicsFixture();
        // Gems 0.04 thick at steps of 0.05 leave gaps of 0.01. The tile's top is at y = 0, and up
        // to 60 gems stay above it; with more, the tile would no longer be the last box entered.
        for (int i = 0; i < gems; i++)
            f.Box($"gem{i}", new Vector3(0, 3 - i * 0.05f, 0), new Vector3(0.3f, 0.04f, 0.3f), Layers.Pickup, trigger: true);
        f.Box("tile", new Vector3(0, -0.5f, 0), layer: Layers.Floor);
        return f;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(41)]
    [InlineData(64)]
    public void A_growing_buffer_gets_every_hit_however_many_and_is_kept_once_big_enough(int startLength)
    {
        var f = StackOverTile(40);
        // An attribute can hold only a length, so -1 stands for passing no buffer at all.
        RaycastHit[] buffer = startLength < 0 ? null! : new RaycastHit[startLength];
        var given = buffer;

        int count = f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10, ref buffer);

        Assert.Equal(41, count);
        Assert.Equal(41, buffer.Take(count).Select(h => h.Collider).Distinct().Count());
        var tile = Assert.Single(buffer.Take(count), h => h.Collider.Name == "tile");
        // The tile is the hit a query would lose first if it stopped when the starting buffer was
        // full. Its top at y = 0 gives 5.
        Assert.Equal(5, tile.Distance, 4);
        // The array is replaced only when it is too short: 41 fits exactly and is kept, while 4, 0
        // and null lead to a new one.
        Assert.Equal(startLength >= 41, ReferenceEquals(given, buffer));

        var grown = buffer;
        Assert.Equal(41, f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10, ref buffer));
        Assert.Same(grown, buffer);
        // A ray that misses the whole stack returns 0 and must neither shrink nor replace the
        // array, so a caller can hold on to it between queries.
        Assert.Equal(0, f.World.RaycastAll(new Vector3(9, 5, 9), Down, 10, ref buffer));
        Assert.Same(grown, buffer);
    }

    /// <summary>
    /// The three boxes stand under one ray, so the mask alone decides what is found. Leaving out
    /// IgnoreRay is a matter of the default mask, not of the layer itself: a mask that names the
    /// layer reaches it. A mask of 0 selects nothing and does not fall back to the default.
    /// </summary>
    [Fact]
    public void Mask_selects_layers_and_can_reach_the_ignore_ray_layer()
    {
        var f = new PhysicsFixture();
        f.Box("floor", Vector3.Zero, layer: Layers.Floor);
        f.Box("hidden", new Vector3(0, -2, 0), layer: Layers.IgnoreRay);
        f.Box("gem", new Vector3(0, -4, 0), layer: Layers.Pickup);
        string[] Names(int mask) => f.World.RaycastAll(new Vector3(0, 5, 0), Down, 20, mask).Select(h => h.Collider.Name).Order().ToArray();

        Assert.Equal(["floor", "gem"], Names(PhysicsWorld.DefaultMask));
        Assert.Equal(["floor", "gem", "hidden"], Names(Layers.AllMask));
        Assert.Equal(["gem"], Names(Layers.Mask(Layers.Pickup)));
        Assert.Equal(["floor", "gem"], Names(Layers.Mask(Layers.Floor, Layers.Pickup)));
        Assert.Empty(Names(0));
    }

    [Fact]
    public void Layer_changed_on_a_registered_collider_is_seen_at_once()
    {
        var f = new PhysicsFixture();
        var box = f.Box("target", Vector3.Zero);
        Assert.Single(f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10));
        // No step runs between this change and the next query, so the query has to go by the
        // collider's present layer.
        box.Layer = Layers.IgnoreRay;
        Assert.Empty(f.World.RaycastAll(new Vector3(0, 5, 0), Down, 10));
    }

    // The grid must never lose a hit: compare it with testing every box, for rays in all directions across many cells.
    [Fact]
    public void Grid_finds_exactly_what_testing_every_box_finds()
    {
        var f = new PhysicsFixture();
        var random = new Random(7);
        // Each call takes the next number from the seeded generator, so adding, removing or
        // reordering calls changes every box and ray that follows.
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            var box = f.Box($"b{i}", new Vector3(R(-40, 40), R(-3, 3), R(-40, 40)), new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3)));
            box.Transform.EulerAngles = new Vector3(R(0, 360), R(0, 360), R(0, 360));
            // Every tenth box is stretched sideways by up to 6, which makes sides of up to 18
            // units and boxes that reach far from their centres.
            if (i % 10 == 0)
                box.Transform.LocalScale = new Vector3(R(0.5f, 6), 1, R(0.5f, 6));
            boxes.Add(box);
        }
        // Directions along an axis have components of exactly zero and the diagonal has two equal
        // ones, cases that random directions would hardly ever give.
        Vector3[] fixedDirections = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Down, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 0, 1))];
        // Larger than the 300 boxes, so no hit can be dropped for lack of room.
        var buffer = new RaycastHit[400];
        for (int ray = 0; ray < 400; ray++)
        {
            var origin = new Vector3(R(-50, 50), R(-4, 4), R(-50, 50));
            // Rays 0 to 139 go through the 7 fixed directions 20 times; the other 260 are random
            // and mostly level, so they cross much of the field.
            var direction = ray < fixedDirections.Length * 20
                ? fixedDirections[ray % fixedDirections.Length]
                : Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
            // Every third ray has no end. As 3 and 7 share no factor, each fixed direction is
            // tried both with and without a limit.
            float distance = ray % 3 == 0 ? float.PositiveInfinity : R(1, 120);

            int count = f.World.Raycast(origin, direction, distance, buffer);

            var found = buffer.Take(count).Select(h => h.Collider.Name).Order().ToList();
            // The reference asks each box directly, with no grid involved. Names are compared in
            // sorted order, as the query promises no order here; distances are not compared.
            var expected = boxes.Where(b => WorldBox.From(b.Transform.LocalToWorld, b.Center, b.Size).Raycast(origin, direction, distance, out _))
                .Select(b => b.Name).Order().ToList();
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void Direction_need_not_be_unit_length_and_distance_stays_in_world_units()
    {
        var f = new PhysicsFixture();
        f.Box("target", Vector3.Zero);
        // The direction is 7 long. A result measured in direction lengths would be 0.64 instead of
        // 4.5.
        var hit = Assert.Single(f.World.RaycastAll(new Vector3(0, 5, 0), new Vector3(0, -7, 0), 10));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    /// <summary>
    /// Each row spoils one argument. An infinite distance is missing on purpose, because the grid
    /// test passes it as a valid unlimited ray; only NaN is refused there.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> BadRays => new()
    {
        { "zero direction", Vector3.Zero, Vector3.Zero, 10 },
        { "NaN direction", Vector3.Zero, new Vector3(float.NaN, -1, 0), 10 },
        { "infinite origin", new Vector3(float.PositiveInfinity, 0, 0), Down, 10 },
        { "NaN distance", Vector3.Zero, Down, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Unusable_ray_is_refused_with_a_clear_error(string situation, Vector3 origin, Vector3 direction, float distance)
    {
        var f = new PhysicsFixture();
        f.Box("target", Vector3.Zero);
        // Assert.Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => f.World.Raycast(origin, direction, distance, new RaycastHit[2]));
        Assert.False(string.IsNullOrEmpty(error.ParamName), situation);
    }

    /// <summary>
    /// A negative distance is an ordinary empty result, while a missing buffer is a caller's error
    /// and throws. The growing overload differs: it accepts null and creates the array.
    /// </summary>
    [Fact]
    public void Negative_distance_finds_nothing_and_null_buffer_is_refused()
    {
        var f = new PhysicsFixture();
        f.Box("target", Vector3.Zero);
        Assert.Equal(0, f.World.Raycast(new Vector3(0, 5, 0), Down, -1, new RaycastHit[2]));
        Assert.Throws<ArgumentNullException>(() => f.World.Raycast(new Vector3(0, 5, 0), Down, 10, null!));
    }
}
