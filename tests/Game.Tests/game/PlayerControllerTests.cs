/*
 * Plays runs on the small playfield of RunFixture and checks how the hero runs, turns, falls, is
 * thrown, collects gems and comes back after a crash. Tiles are laid first, because Load builds
 * them and only then attaches the event counters; StartGame follows, through Running or in the
 * test itself. Tests then step frames, tap through the InputManager and compare counters with
 * values read beforehand. Tiles are one unit wide and centred on whole numbers, and at the default
 * speed of 5 the hero covers about 1/12 unit a frame, so positions in the tests can be read as
 * tiles.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Physics;

namespace Tilvo.Game.Tests.Game;

public class PlayerControllerTests
{
    /// <summary>
    /// Call it only once every tile is laid: tiles added after Load are not built. It returns the
    /// same fixture, so a test may keep its own reference instead.
    /// </summary>
    private static RunFixture Running(RunFixture run)
    {
        run.Load();
        run.Manager.StartGame();
        return run;
    }

    [Fact]
    public void A_fall_ends_the_run_once_and_the_hero_keeps_running_while_it_drops_and_rolls_for_two_seconds()
    {
        var run = Running(new RunFixture().Row(0, 3));
        // The row ends at x = 3.5, about 0.7 s away at speed 5, well inside the 2 s budget.
        run.StepUntil(() => run.Crashings > 0, 2f, "the hero falls off the end of the row");
        var crashAt = run.HeroPosition;
        Assert.Equal(1, run.EndGames);
        Assert.False(run.Hero.IsMoving);

        run.Seconds(1f);
        // One second at speed 5 is about 5 units, so more than 4 shows that the run speed is kept
        // during the fall.
        Assert.True(run.HeroPosition.X > crashAt.X + 4f, "it keeps running forward");
        Assert.True(run.HeroPosition.Y < crashAt.Y - 5f, "it drops");
        Assert.NotEqual(0f, run.Hero.Transform.LocalEulerAngles.Z, 2);
        // Brings the time since the crash to 2.5 s, past the end of the fall, so the position must
        // then hold exactly.
        run.Seconds(1.5f);
        var rest = run.HeroPosition;
        run.Seconds(0.5f);
        Assert.Equal(rest, run.HeroPosition); // the fall is over after two seconds
        Assert.Equal(1, run.Crashings);
        Assert.Equal(1, run.EndGames);
    }

    [Fact]
    public void After_a_crash_the_crash_handler_is_detached_so_a_continued_run_ends_exactly_once_more()
    {
        var run = Running(new RunFixture().Row(0, 3));
        run.StepUntil(() => run.Crashings > 0, 2f, "the first fall");

        run.Manager.ContinueGame();
        // Back on the last tile, now heading +Z where no tile lies: the hero falls again.
        run.StepUntil(() => run.Crashings > 1, 2f, "the second fall");
        run.Seconds(0.5f);

        // One crash and one end for each of the two falls; a handler attached twice would push
        // EndGames above 2.
        Assert.Equal(2, run.Crashings);
        Assert.Equal(2, run.EndGames);
    }

    [Fact]
    public void An_obstacle_throws_the_hero_once_and_a_second_contact_during_the_throw_is_ignored()
    {
        // The obstacle's collider is 0.8 wide and starts at x = 2.6. The hero's reaches 0.18 ahead
        // of its centre, so they touch near x = 2.42, while the hero is still over tile 2.
        var run = Running(new RunFixture().Row(0, 2).Tile(3, 0, obstacle: true));
        // Activation shows one of the variants, so the struck one has to be looked up after
        // loading.
        var variant = run.Tiles[3].SceneObject.Find("Obstacles")!.Children.Single(v => v.ActiveSelf);
        run.StepUntil(() => run.Crashings > 0, 1f, "the hero runs into the obstacle");
        var hitAt = run.Hero.Transform.LocalPosition;
        Assert.True(hitAt.X < 3f, "it is stopped at the obstacle, not on its tile");
        Assert.Equal(1, run.EndGames);
        // A few frames let both tweeners move away from scale one before they are checked.
        run.Step(3);
        Assert.NotEqual(Vector3.One, variant.Transform.LocalScale); // the struck obstacle plays its hit motion
        Assert.NotEqual(Vector3.One, run.Hero.Transform.LocalScale); // and the hero its squash

        // Something solid lands on the hero mid-throw.
        var stray = new SceneObject("Stray");
        stray.Transform.LocalPosition = run.HeroPosition;
        // Large enough to enclose the hero and on the same layer as real obstacles, so only the
        // throw in progress can be the reason it's ignored.
        stray.AddComponent<BoxCollider>().Set("_size", new Vector3(2, 2, 2)).Set("_layer", Layers.Obstacle);
        run.Engine.Spawn(stray);
        // Takes off the three frames already stepped, so the checks below fall half a second after
        // the hit.
        run.Seconds(0.5f - 3 * RunFixture.Frame);

        Assert.Equal(1, run.Crashings);
        Assert.Equal(1, run.EndGames);
        var top = run.Hero.Transform.LocalPosition;
        Assert.Equal(hitAt.Y + 2.5f, top.Y, 0.1f); // at the top of the throw half a second in
        Assert.Equal(hitAt.X - 0.75f, top.X, 0.05f); // pushed back against its running direction
        Assert.Equal(hitAt.Z + 0.75f, top.Z, 0.05f); // and sideways
        run.Seconds(1.6f);
        Assert.Equal(Vector3.One, variant.Transform.LocalScale); // the hit motion returned to its start
        Assert.Equal(hitAt.Y - 20f, run.Hero.Transform.LocalPosition.Y, 0.5f);
    }

    /// <summary>
    /// The expected count is last minus first, as with 6 - 2 = 4, because only the first tile
    /// touched is left out.
    /// </summary>
    public static TheoryData<int, int, int> FirstTileCases => new()
    {
        // first tile, last tile, OnNewPath raised before the hero runs off the end
        { 0, 0, 0 },
        { 0, 4, 4 },
        { 2, 6, 4 }, // the run starts over nothing: no fall until the first tile, which raises nothing
    };

    [Theory]
    [MemberData(nameof(FirstTileCases))]
    public void The_first_tile_raises_no_new_path_and_each_later_tile_raises_it_once(int first, int last, int expected)
    {
        var run = Running(new RunFixture().Row(first, last));
        int frames = 0, mostInOneFrame = 0;
        // Stops after 300 frames, 5 s, if no crash comes; the longest row takes about 1.3 s, and
        // the crash check below then reports the failure.
        while (run.Crashings == 0 && frames++ < 300)
        {
            int before = run.NewPaths;
            run.Step();
            mostInOneFrame = Math.Max(mostInOneFrame, run.NewPaths - before);
            // Up to this edge the hero is over nothing or on its first tile, and neither may raise
            // the event.
            if (run.HeroPosition.X < first + 0.5f)
                Assert.Equal(0, run.NewPaths);
        }

        Assert.Equal(1, run.Crashings); // the first tile was taken as the last one: leaving the row is a fall
        // Off the edge by at most one frame's run, plus the fall's own first step.
        Assert.InRange(run.HeroPosition.X, last + 0.5f, last + 0.5f + 2 * 5f * RunFixture.Frame + 1e-4f);
        Assert.Equal(expected, run.NewPaths);
        // The total alone would not reveal two tiles reported in the same frame.
        Assert.True(mostInOneFrame <= 1);
    }

    // Triggers stacked over the third tile, entered along the floor ray before it and made before it.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Many_colliders_on_the_floor_ray_hide_neither_a_tile_nor_a_gap(bool tileUnderStack, int crashes)
    {
        var fixture = new RunFixture().Row(0, 1);
        if (tileUnderStack)
            fixture.Row(2, 3);
        // Created before Load builds the floor tiles, so the stack's colliders exist before those
        // of the tiles.
        var stack = fixture.Scene.Create("Stack");
        for (int i = 0; i < 40; i++)
        {
            var layer = stack.CreateChild($"Layer {i}");
            // The 40 layers run from y = 0.1 to 0.88. Each is 0.015 thick at a spacing of 0.02, so
            // they don't touch and each is a separate hit for a ray going down.
            layer.Transform.LocalPosition = new Vector3(2, 0.1f + i * 0.02f, 0);
            layer.AddComponent<BoxCollider>().Set("_size", new Vector3(0.9f, 0.015f, 0.9f)).Set("_isTrigger", true);
        }
        var run = Running(fixture);

        run.StepUntil(() => run.HeroPosition.X > 3f || run.Crashings > 0, 2f, "the hero passes the stack or falls");

        Assert.Equal(crashes, run.Crashings);
        // Without tile 2 the floor ends at x = 1.5, so the fall must start there and not be put
        // off by the triggers above the gap.
        if (crashes > 0)
            Assert.InRange(run.HeroPosition.X, 1.4f, 2f);
    }

    [Fact]
    public void Standing_on_one_tile_raises_nothing()
    {
        // At speed zero the hero stays on its gem tile for all 120 frames, so anything raised per
        // frame instead of per tile would pile up.
        var run = Running(new RunFixture(heroSpeed: 0f).Tile(0, 0, gem: true));
        int gems = run.Save.Gems;
        run.Seconds(2f);

        Assert.Equal(0, run.NewPaths);
        Assert.Equal(0, run.Crashings);
        // Moving means that the run is on, not that the position changes.
        Assert.True(run.Hero.IsMoving);
        Assert.Equal(gems + 1, run.Save.Gems); // its gem once, not once a frame
        Assert.Equal(1, run.Heard("gem"));
    }

    [Fact]
    public void A_gem_tile_adds_exactly_one_gem_with_one_gem_sound_and_a_plain_tile_adds_none()
    {
        var run = new RunFixture().Row(0, 0).Tile(1, 0, gem: true).Tile(2, 0).Tile(3, 0);
        // Tiles is filled by Load, so the gem can be looked up only after this call.
        Running(run);
        int gems = run.Save.Gems;
        var gem = run.Tiles[1].SceneObject.Find("Gem")!;

        // Past x = 1.5 the hero has left the gem tile, so the gem must have been counted by now.
        run.StepUntil(() => run.HeroPosition.X > 1.6f, 1f, "the hero reaches the gem tile");
        Assert.Equal(gems + 1, run.Save.Gems);
        Assert.Equal(1, run.Heard("gem"));
        // At x = 2.9 the hero has crossed all of tile 2 and is on tile 3. The 0.26 s since the
        // last check also covers the gem's 0.1 s shrink.
        run.StepUntil(() => run.HeroPosition.X > 2.9f, 1f, "the hero crosses the next tile");

        Assert.Equal(gems + 1, run.Save.Gems);
        Assert.Equal(1, run.Heard("gem"));
        Assert.False(gem.ActiveSelf); // picked up
        Assert.True(run.Tiles[1].HasGem); // until the tile's next use
    }

    [Fact]
    public void Two_taps_in_one_frame_turn_twice_and_listeners_see_the_direction_before_each_turn()
    {
        var run = Running(new RunFixture().Row(0, 3));
        run.Step(2);
        var seen = new List<bool>();
        // Reads the direction while the event is being raised: true for the turn away from +X,
        // then false for the turn back.
        run.Hero.OnChangeDirection += () => seen.Add(run.Hero.MovingForward);
        int taps = run.Heard("tap");
        var before = run.HeroPosition;

        run.Input.TapScreenButton();
        run.Input.TapScreenButton();
        run.Step(6);

        Assert.Equal([true, false], seen);
        Assert.Equal(2, run.ChangeDirections);
        Assert.True(run.Hero.MovingForward);
        // Exact equality holds because no frame runs between the two taps, so the hero never takes
        // a step along +Z.
        Assert.Equal(before.Z, run.HeroPosition.Z); // back on +X
        Assert.True(run.HeroPosition.X > before.X);
        Assert.Equal(20, run.Score.CurrentScore);
        Assert.Equal(taps + 2, run.Heard("tap"));
    }

    /// <summary>
    /// BeforeStart is a loaded game that was not started, AfterEnd a crashed run, and AfterReset a
    /// crashed run followed by ResetGame.
    /// </summary>
    public enum Moment { BeforeStart, AfterEnd, AfterReset }

    [Theory]
    [InlineData(Moment.BeforeStart)]
    [InlineData(Moment.AfterEnd)]
    [InlineData(Moment.AfterReset)]
    public void Taps_outside_a_run_do_nothing(Moment moment)
    {
        // Uses Load rather than Running, since one of the cases must not start the game.
        var run = new RunFixture().Row(0, 1).Load();
        if (moment != Moment.BeforeStart)
        {
            run.Manager.StartGame();
            run.StepUntil(() => run.Crashings > 0, 2f, "the run ends");
            if (moment == Moment.AfterReset)
                run.Manager.ResetGame();
        }
        bool forward = run.Hero.MovingForward;
        int taps = run.Heard("tap"), score = run.Score.CurrentScore;

        for (int i = 0; i < 3; i++)
        {
            run.Input.TapScreenButton();
            run.Step();
        }

        Assert.Equal(0, run.ChangeDirections);
        Assert.Equal(forward, run.Hero.MovingForward);
        Assert.Equal(taps, run.Heard("tap"));
        Assert.Equal(score, run.Score.CurrentScore);
        // After a crash the hero is still falling, so its position says nothing about the taps; in
        // the other two cases it must rest at its start.
        if (moment != Moment.AfterEnd)
            Assert.Equal(Vector3.Zero, run.HeroPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continuing_puts_the_hero_on_its_last_tile_running_the_other_way(bool byObstacle)
    {
        // Both endings leave tile 2 as the last one: the hero falls off at x = 2.5 or strikes the
        // obstacle near x = 2.42.
        var run = new RunFixture().Row(0, 2);
        if (byObstacle)
            run.Tile(3, 0, obstacle: true);
        Running(run);
        run.StepUntil(() => run.Crashings > 0, 2f, "the run ends");
        // Lets the fall or throw carry the hero well away, so that its return to the tile is a
        // real change.
        run.Seconds(0.5f);
        int taps = run.Heard("tap");

        run.Manager.ContinueGame();

        Assert.Equal(run.Tiles[2].Transform.Position, run.HeroPosition);
        Assert.False(run.Hero.MovingForward);
        Assert.True(run.Hero.IsMoving);
        // Continuing counts as a turn, with its event and its tap sound, though nobody tapped.
        Assert.Equal(1, run.ChangeDirections);
        Assert.Equal(taps + 1, run.Heard("tap"));
        var at = run.HeroPosition;
        // Three frames cover about 0.25 units, less than the half tile ahead of the hero, so it
        // can't fall yet although no tile lies in +Z.
        run.Step(3);
        Assert.Equal(at.X, run.HeroPosition.X);
        Assert.Equal(at.Y, run.HeroPosition.Y); // the fall or throw is stopped
        Assert.True(run.HeroPosition.Z > at.Z);
        run.Input.TapScreenButton(); // taps reach the hero again
        Assert.True(run.Hero.MovingForward);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_brings_the_hero_back_to_its_start_pose_idle_and_the_next_run_heads_along_x(bool byObstacle)
    {
        var start = new Vector3(0, 0, 0);
        // An L-shaped path with its corner at (1, 0). After the turn the hero falls past z = 1.5,
        // or strikes the obstacle on (1, 2) near z = 1.42.
        var run = new RunFixture(heroStart: start).Row(0, 1).Tile(1, 1);
        if (byObstacle)
            run.Tile(1, 2, obstacle: true);
        run.Load();
        var scale = run.Hero.Transform.LocalScale;
        Assert.Equal(90f, run.Hero.Transform.LocalEulerAngles.Y, 2);
        run.Manager.StartGame();
        run.StepUntil(() => run.HeroPosition.X > 1.05f, 1f, "the hero reaches the corner");
        run.Input.TapScreenButton(); // off along +Z: a fall, or the obstacle
        run.StepUntil(() => run.Crashings > 0, 2f, "the run ends");
        // Changes the pose through the fall or throw first, so the reset has something to undo.
        run.Step(5);

        run.Manager.ResetGame();

        Assert.Equal(start, run.Hero.Transform.LocalPosition);
        Assert.Equal(scale, run.Hero.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 90, 0), Round(run.Hero.Transform.LocalEulerAngles));
        Assert.False(run.Hero.IsMoving);
        Assert.True(run.Hero.MovingForward);
        // A fall, throw or squash left running would move the hero during this idle second.
        run.Seconds(1f);
        Assert.Equal(start, run.Hero.Transform.LocalPosition);

        run.Manager.StartGame();
        run.Seconds(0.1f);
        // The last run ended heading along +Z, so moving along X here shows that the direction was
        // reset too.
        Assert.True(run.HeroPosition.X > start.X);
        Assert.Equal(start.Z, run.HeroPosition.Z);
    }

    /// <summary>
    /// Makes angles comparable by rounding away float noise and then folding full turns: 359.9998
    /// rounds to 360 and becomes 0. Negative angles keep their sign, so -270 does not become 90.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) % 360, MathF.Round(v.Y, 3) % 360, MathF.Round(v.Z, 3) % 360);
}
