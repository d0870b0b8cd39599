/*
 * Runs one PathElement in a headless engine and checks how showing, hiding and gem pick-up play
 * out frame by frame. NewTile builds and loads the tile, and HiddenTile takes it from there to the
 * inactive state most tests start from. Tests then call the element directly and move time on
 * through Seconds or Host.Step, because delays and tweens advance only when the host steps.
 * IsActive answers for the request and ActiveSelf for what is shown, so the two may differ while a
 * delay or an exit runs.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Curves;

namespace Tilvo.Game.Tests.Game;

public class PathElementTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A tile as the generators use it: a model that grows in, an exit shrink, a gem that shrinks on pick-up, and an
    /// obstacle holder with three variants.
    /// </summary>
    private sealed class Tile
    {
        public required HeadlessHost Host;
        public required PathElement Element;
        public required SceneObject Gem;
        public required SceneObject Holder;
        public required List<SceneObject> Variants;
        /// <summary>
        /// Counts only deactivations made through Deactivate below; a test that calls
        /// Element.Deactivate itself brings its own counter.
        /// </summary>
        public int Callbacks;

        public SceneObject Object => Element.SceneObject;

        public void Deactivate(bool animate) => Element.Deactivate(animate, () => Callbacks++);

        /// <summary>
        /// Rounds up, so that at least the asked time passes: 0.51 s is 30.6 frames and steps 31.
        /// </summary>
        public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Frame), Frame);
    }

    /// <summary>
    /// Returns a tile that is loaded and shown without any call to Activate. The seed feeds the
    /// engine, so a theory over seeds tries different random draws.
    /// </summary>
    private static Tile NewTile(int seed = 1)
    {
        var scene = new Scene("Game");
        var root = scene.Create("tile");
        var element = root.AddComponent<PathElement>();
        var animator = root.AddComponent<TweenerAnimator>();
        var model = root.CreateChild("model");
        Scale(model, TweenerTags.CUSTOM_ENTER, 0.1f, Vector3.Zero, Vector3.One);
        // The exit sits on the root, so the gem and obstacles shrink with the tile, while the
        // enter motion scales only the model child.
        Scale(root, TweenerTags.CUSTOM_EXIT, 0.2f, Vector3.One, Vector3.Zero);
        var gem = root.CreateChild("gem");
        Scale(gem, TweenerTags.CUSTOM_1, 0.1f, Vector3.One, Vector3.Zero);
        Scale(root.CreateChild("sparkle"), TweenerTags.CUSTOM_2, 0.1f, Vector3.Zero, Vector3.One);
        var holder = root.CreateChild("obstacles");
        var variants = new List<SceneObject> { holder.CreateChild("rock"), holder.CreateChild("log"), holder.CreateChild("spike") };
        // Fields are set by name, which the compiler doesn't check: renaming one in PathElement
        // means changing the string here too. They are filled before the scene loads, so the first
        // frame already finds them.
        element.Set("_gemGameObject", gem).Set("_obstacleGameObject", holder).Set("_obstacles", variants)
            .Set("_animator", animator);

        var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);
        return new Tile { Host = host, Element = element, Gem = gem, Holder = holder, Variants = variants };
    }

    private static void Scale(SceneObject obj, TweenerTags tag, float duration, Vector3 from, Vector3 to) =>
        obj.AddComponent<TweenerScale>().Set("_tag", tag).Set("_duration", duration)
            .Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1)).Set("_from", from).Set("_to", to);

    /// <summary>A tile that the generator took out of the path at once, as after a reset.</summary>
    private static Tile HiddenTile(int seed = 1)
    {
        var tile = NewTile(seed);
        tile.Deactivate(animate: false);
        // Deactivating at once has already run the callback, so the count goes back to zero for
        // the test's own calls.
        tile.Callbacks = 0;
        return tile;
    }

    [Fact]
    public void A_new_tile_counts_as_active_until_deactivated()
    {
        var tile = NewTile();
        Assert.True(tile.Element.IsActive);
        tile.Deactivate(animate: false);
        Assert.False(tile.Element.IsActive);
        Assert.False(tile.Object.ActiveSelf);
        Assert.Equal(1, tile.Callbacks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Activate_shows_the_hidden_tile_within_the_delay_with_its_content(int seed)
    {
        var tile = HiddenTile(seed);

        tile.Element.Activate(hasGem: true, hasObstacle: false);
        Assert.True(tile.Element.IsActive);
        Assert.False(tile.Object.ActiveSelf);
        int frames = 0;
        // The cap of 60 frames keeps a tile that never shows from hanging the test; the range
        // check below then fails instead.
        while (!tile.Object.ActiveSelf && frames < 60)
        {
            tile.Host.Step(1, Frame);
            frames++;
        }

        // 0.15 s is nine frames, and one more is allowed for the step in which the delay runs out.
        Assert.InRange(frames * Frame, 0f, 0.15f + Frame);
        Assert.True(tile.Gem.ActiveSelf);
        Assert.False(tile.Holder.ActiveSelf);
        Assert.True(tile.Element.HasGem);
        var model = tile.Object.Find("model")!.Transform;
        Assert.True(model.LocalScale.X < 1f, "the enter animation starts");
        // Twice the 0.1 s enter tween, so the model must have reached full size.
        tile.Seconds(0.2f);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("appearing")] // an appearance still pending must not replay the enter motion later
    [InlineData("leaving")] // nor may a pending exit take the tile away again
    public void ActivateAtOnce_shows_the_tile_at_rest_in_the_same_frame_and_nothing_pending_follows(string before)
    {
        // Only a shown tile can be caught leaving; the other two cases start hidden.
        var tile = before == "leaving" ? NewTile() : HiddenTile();
        // The pending appearance asks for the opposite content, so if it still came through, the
        // gem and holder checks would catch it.
        if (before == "appearing")
            tile.Element.Activate(hasGem: false, hasObstacle: true);
        if (before == "leaving")
            tile.Deactivate(animate: true);

        tile.Element.ActivateAtOnce(hasGem: true, hasObstacle: false);

        var model = tile.Object.Find("model")!.Transform;
        // The first pass checks before any step, which proves the tile shows in the same frame.
        // The last comes after 30 steps, half a second, by when a pending appearance or exit would
        // have played out.
        for (int frame = 0; frame <= 30; frame++)
        {
            Assert.True(tile.Object.ActiveSelf, $"shown at frame {frame}");
            Assert.True(tile.Element.IsActive);
            Assert.Equal(Vector3.One, model.LocalScale);
            Assert.Equal(Vector3.One, tile.Object.Transform.LocalScale);
            Assert.True(tile.Gem.ActiveSelf);
            Assert.False(tile.Holder.ActiveSelf);
            tile.Host.Step(1, Frame);
        }
        // An exit that is overtaken also drops its callback; it isn't run late or early.
        Assert.Equal(0, tile.Callbacks);
    }

    [Fact]
    public void Each_showing_sinks_the_tile_by_up_to_a_tenth_but_a_tile_still_shown_keeps_its_height()
    {
        var tile = HiddenTile();
        var heights = new HashSet<float>();
        for (int i = 0; i < 6; i++)
        {
            // Puts the height back to zero while the tile is hidden, so the Y read below is this
            // showing's sink alone and not a sum of earlier ones.
            tile.Object.Transform.LocalPosition = new Vector3(i, 0, 0);
            tile.Element.Activate(false, false);
            tile.Seconds(0.2f);
            float y = tile.Object.Transform.LocalPosition.Y;
            Assert.InRange(y, -0.1f, 0f);
            heights.Add(y);
            tile.Deactivate(animate: false);
        }
        Assert.True(heights.Count > 1, "the sink is random");

        // From here the tile stays shown between two activations. Its height is set to zero by
        // hand, so any new sink would show as a Y other than zero.
        tile.Element.Activate(false, false);
        tile.Seconds(0.2f);
        tile.Object.Transform.LocalPosition = new Vector3(9, 0, 0);
        tile.Element.Activate(false, false);
        tile.Seconds(0.2f);
        Assert.Equal(0f, tile.Object.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Deactivating_at_once_during_the_appearance_hides_the_tile_for_good_and_calls_back_at_once()
    {
        var tile = HiddenTile();
        tile.Element.Activate(true, true);
        tile.Host.Step(1, Frame);

        // No frame runs between this call and the next two checks, so both the callback and the
        // hiding must happen inside Deactivate.
        tile.Deactivate(animate: false);
        Assert.Equal(1, tile.Callbacks);
        Assert.False(tile.Object.ActiveSelf);
        // Outlasts the appearance delay, so an appearance that was not cancelled would bring the
        // tile back.
        tile.Seconds(0.5f);

        Assert.False(tile.Object.ActiveSelf);
        Assert.Equal(1, tile.Callbacks);
    }

    [Fact]
    public void An_animated_deactivation_runs_its_callback_once_after_the_exit_and_a_second_call_is_ignored()
    {
        var tile = NewTile();
        tile.Element.Activate(false, false);
        tile.Seconds(0.3f);
        int second = 0;

        tile.Deactivate(animate: true);
        // Goes past the wrapper to count the second callback separately, which shows that the
        // first request is the one kept.
        tile.Element.Deactivate(true, () => second++);
        Assert.False(tile.Element.IsActive);
        Assert.True(tile.Object.ActiveSelf);
        Assert.Equal(0, tile.Callbacks);
        // The 0.2 s is the length of the exit tween; the rest leaves room for a wait before it and
        // for frame rounding.
        tile.Seconds(0.25f + 0.2f + 0.05f);

        Assert.False(tile.Object.ActiveSelf);
        Assert.Equal(1, tile.Callbacks);
        Assert.Equal(0, second);
        Assert.Equal(Vector3.One, tile.Object.Transform.LocalScale); // the exit group is reset for the next use
    }

    [Fact]
    public void Deactivating_an_inactive_tile_does_nothing()
    {
        var tile = HiddenTile();
        tile.Deactivate(animate: true);
        tile.Deactivate(animate: false);
        tile.Seconds(1f);
        // The count stays at zero because a call on an inactive tile drops its callback as well as
        // the work.
        Assert.Equal(0, tile.Callbacks);
        Assert.False(tile.Object.ActiveSelf);
    }

    [Fact]
    public void An_animated_deactivation_while_still_hidden_completes_without_showing_the_tile()
    {
        var tile = HiddenTile();
        tile.Element.Activate(false, false);

        // No frame has run since Activate, so the tile is active but not yet shown. That is why
        // the callback still comes here, unlike for an inactive tile.
        tile.Deactivate(animate: true);
        var seen = false;
        for (int i = 0; i < 30; i++)
        {
            tile.Host.Step(1, Frame);
            // Looks after each frame, since a tile that flashed up briefly would be hidden again
            // by the end.
            seen |= tile.Object.ActiveSelf;
        }

        Assert.False(seen);
        Assert.Equal(1, tile.Callbacks);
    }

    [Fact]
    public void Of_two_quick_activations_only_the_second_appears_with_its_content()
    {
        var tile = HiddenTile();
        tile.Element.Activate(hasGem: true, hasObstacle: true);
        tile.Element.Activate(hasGem: false, hasObstacle: false);
        var gemSeen = false;
        for (int i = 0; i < 20; i++)
        {
            tile.Host.Step(1, Frame);
            // The gem's own flag may be on while its parent is hidden, so it counts as seen only
            // when the tile is shown too.
            gemSeen |= tile.Object.ActiveSelf && tile.Gem.ActiveSelf;
        }

        Assert.True(tile.Object.ActiveSelf);
        Assert.False(gemSeen);
        Assert.False(tile.Holder.ActiveSelf);
        Assert.False(tile.Element.HasGem);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void An_obstacle_tile_shows_exactly_one_variant(int seed)
    {
        var tile = HiddenTile(seed);
        tile.Element.Activate(false, hasObstacle: true);
        tile.Seconds(0.2f);

        Assert.True(tile.Holder.ActiveSelf);
        // Checks each variant's own flag, so two variants switched on, or none, both fail.
        Assert.Single(tile.Variants, v => v.ActiveSelf);
        Assert.False(tile.Gem.ActiveSelf);
    }

    [Fact]
    public void A_picked_gem_shrinks_and_hides_but_the_tile_answers_has_gem_until_its_next_activation()
    {
        var tile = NewTile();
        tile.Element.Activate(hasGem: true, hasObstacle: false);
        tile.Seconds(0.3f);

        tile.Element.HideGem();
        Assert.True(tile.Gem.ActiveSelf);
        // The shrink takes 0.1 s and the gem is switched off only after it, which is why it was
        // still active right after HideGem.
        tile.Seconds(0.15f);
        Assert.False(tile.Gem.ActiveSelf);
        Assert.True(tile.Element.HasGem);

        // The shrink left the gem at scale zero, so the next showing has to restore its size as
        // well as switch it on.
        tile.Deactivate(animate: false);
        tile.Element.Activate(hasGem: true, hasObstacle: false);
        tile.Seconds(0.2f);
        Assert.True(tile.Gem.ActiveSelf);
        Assert.Equal(Vector3.One, tile.Gem.Transform.LocalScale); // whole again
    }

    [Fact]
    public void HideGem_on_a_tile_without_a_gem_does_nothing()
    {
        var tile = NewTile();
        tile.Element.Activate(hasGem: false, hasObstacle: false);
        tile.Seconds(0.3f);
        // Switched on by hand, so that a HideGem which ignored HasGem would visibly shrink or hide
        // it.
        tile.Gem.SetActive(true);

        tile.Element.HideGem();
        tile.Seconds(0.3f);

        Assert.True(tile.Gem.ActiveSelf);
        Assert.Equal(Vector3.One, tile.Gem.Transform.LocalScale);
    }
}
