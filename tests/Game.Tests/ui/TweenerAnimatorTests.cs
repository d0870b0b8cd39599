/*
 * Checks how a TweenerAnimator plays groups of tweeners that share a tag, and when the callback
 * given to Play runs. Apart from the allocation test, each test gets a panel from NewRoot, hangs
 * Mover children under it and calls Load, which starts the engine and runs one frame. Groups are
 * fixed at creation, so a mover has to exist before Load to take part. After that, Play and
 * Host.Step drive the time, and results are read from the local x of a mover, which is its
 * progress from 0 to 1, and from callback counters such as Rig.Finished.
 */
using System.Numerics;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Curves;

namespace Tilvo.Game.Tests.Ui;

public class TweenerAnimatorTests
{
    /// <summary>
    /// At 0.25 s a frame, a 0.5 s motion ends in the second frame and a 1 s motion in the fourth,
    /// with no rounding in the sums.
    /// </summary>
    private const float Frame = 0.25f;
    /// <summary>
    /// An x of -7 lies off the path from 0 to 1, so reading it back means no tweener has written
    /// the position, not even its start value.
    /// </summary>
    private static readonly Vector3 Untouched = new(-7, -7, -7);

    private static HeadlessHost NewHost() => new(new EngineOptions { Seed = 1, LogToConsole = false });

    /// <summary>A child of <paramref name="parent"/> whose x position goes from 0 to 1 over <paramref name="duration"/>.</summary>
    private static TweenerPositionLocal Mover(SceneObject parent, string name, TweenerTags tag, float duration,
        bool active = true, bool enabled = true)
    {
        // Built detached, so a running engine only sees the finished set-up.
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = Untouched;
        obj.SetActive(active);
        // The field names are plain strings, so the compiler does not catch a rename. The linear
        // curve makes x equal to the share of the duration that has passed.
        var tweener = obj.AddComponent<TweenerPositionLocal>()
            .Set("_tag", tag).Set("_duration", duration).Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1))
            .Set("_from", Vector3.Zero).Set("_to", Vector3.UnitX);
        tweener.Enabled = enabled;
        obj.SetParent(parent, keepWorld: false);
        return tweener;
    }

    private static float X(Tweener t) => t.Transform.LocalPosition.X;

    /// <summary>
    /// Finished adds up the callbacks of plays made through the rig. Tests that must tell two
    /// callbacks apart call Animator.Play directly with counters of their own.
    /// </summary>
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required TweenerAnimator Animator;
        public required SceneObject Root;
        public int Finished;

        public void Play(TweenerTags tag) => Animator.Play(tag, () => Finished++);
    }

    /// <summary>
    /// The scene is loaded and one frame run before the test goes on, so what a test changes
    /// afterwards meets groups that are already gathered. The root must carry a TweenerAnimator.
    /// </summary>
    private static Rig Load(Scene scene, SceneObject root)
    {
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);
        return new Rig { Host = host, Animator = root.GetComponent<TweenerAnimator>()!, Root = root };
    }

    private static (Scene, SceneObject) NewRoot()
    {
        var scene = new Scene("A");
        var root = scene.Create("panel");
        root.AddComponent<TweenerAnimator>();
        return (scene, root);
    }

    [Fact]
    public void Groups_hold_only_the_active_enabled_tweeners_present_at_creation()
    {
        var (scene, root) = NewRoot();
        var moving = Mover(root, "moving", TweenerTags.CUSTOM_1, 0.5f);
        var inactive = Mover(root, "inactive", TweenerTags.CUSTOM_1, 0.5f, active: false);
        var disabled = Mover(root, "disabled", TweenerTags.CUSTOM_1, 0.5f, enabled: false);
        var rig = Load(scene, root);
        // From here all four movers are able to move, but the groups were gathered during Load, so
        // just the first one travels.
        inactive.SceneObject.SetActive(true);
        disabled.Enabled = true;
        var late = Mover(root, "late", TweenerTags.CUSTOM_1, 0.5f);

        rig.Play(TweenerTags.CUSTOM_1);
        // Four frames are 1 s, twice the duration, so a mover still at -7 was left out of the
        // group rather than merely slow.
        rig.Host.Step(4, Frame);

        Assert.Equal(1f, X(moving));
        Assert.Equal(Untouched.X, X(inactive));
        Assert.Equal(Untouched.X, X(disabled));
        Assert.Equal(Untouched.X, X(late));
        Assert.Equal(1, rig.Finished);
    }

    [Fact]
    public void A_tweener_disabled_after_creation_stays_in_its_group_and_still_plays()
    {
        var (scene, root) = NewRoot();
        var tweener = Mover(root, "t", TweenerTags.PANEL_OPEN, 0.5f);
        var rig = Load(scene, root);
        // The group already holds this tweener, and x still reaches 1, so membership is what
        // counts at Play and not the Enabled flag of the moment.
        tweener.Enabled = false;

        rig.Play(TweenerTags.PANEL_OPEN);
        rig.Host.Step(3, Frame);

        Assert.Equal(1f, X(tweener));
        Assert.Equal(1, rig.Finished);
    }

    public enum Content { Nothing, OnlyPlayOnEnable, OnlyInactiveObjects }

    [Theory]
    [InlineData(Content.Nothing)]
    [InlineData(Content.OnlyPlayOnEnable)]
    [InlineData(Content.OnlyInactiveObjects)]
    public void A_group_that_cannot_move_calls_back_once_inside_play(Content content)
    {
        var (scene, root) = NewRoot();
        var group = new List<TweenerPositionLocal>();
        if (content == Content.OnlyPlayOnEnable)
            group.Add(Mover(root, "self", TweenerTags.PLAY_ON_ENABLE, 0.5f));
        else if (content == Content.OnlyInactiveObjects)
        {
            // Two members show that the callback still comes once and not once per tweener. The
            // second has no duration, so the case without any motion time is covered too.
            group.Add(Mover(root, "a", TweenerTags.PANEL_CLOSE, 0.5f));
            group.Add(Mover(root, "b", TweenerTags.PANEL_CLOSE, 0f));
        }
        var rig = Load(scene, root);
        // Deactivating after Load keeps the tweeners in their group while leaving them unable to
        // move. Doing it earlier would merely make an empty group.
        foreach (var t in group)
            t.SceneObject.SetActive(false);

        rig.Play(content == Content.OnlyPlayOnEnable ? TweenerTags.PLAY_ON_ENABLE : TweenerTags.PANEL_CLOSE);
        // Checked before any frame is stepped, which proves that the callback ran inside Play.
        Assert.Equal(1, rig.Finished);
        rig.Host.Step(4, Frame);

        Assert.Equal(1, rig.Finished);
        if (content == Content.OnlyInactiveObjects)
            Assert.All(group, t => Assert.Equal(0f, X(t))); // restarted at the start, not moved
    }

    [Fact]
    public void A_group_with_one_inactive_tweener_calls_back_once_when_the_other_finishes()
    {
        var (scene, root) = NewRoot();
        var hidden = Mover(root, "hidden", TweenerTags.CUSTOM_ENTER, 0.5f);
        var shown = Mover(root, "shown", TweenerTags.CUSTOM_ENTER, 0.5f);
        var rig = Load(scene, root);
        // The hidden mover is a group member that reports at once. The count must still wait for
        // the shown one: after 0.25 s Finished is 0, after 0.5 s it is 1.
        hidden.SceneObject.SetActive(false);

        rig.Play(TweenerTags.CUSTOM_ENTER);
        Assert.Equal(0, rig.Finished);
        rig.Host.Step(1, Frame);
        Assert.Equal(0, rig.Finished);
        rig.Host.Step(1, Frame);

        Assert.Equal(1f, X(shown));
        Assert.Equal(1, rig.Finished);
        rig.Host.Step(4, Frame);
        Assert.Equal(1, rig.Finished);
    }

    [Fact]
    public void A_second_play_keeps_counting_the_first_group_and_only_its_own_callback_runs()
    {
        var (scene, root) = NewRoot();
        // The slow mover needs four frames and the quick one a single frame. After frame one the
        // quick one is done, but the second callback is held back by the slow one; after frame
        // four it runs, and the first callback has been dropped.
        var slow = Mover(root, "slow", TweenerTags.PANEL_OPEN, 1f);
        var quick = Mover(root, "quick", TweenerTags.PANEL_CLOSE, 0.25f);
        var rig = Load(scene, root);
        int first = 0, second = 0;

        rig.Animator.Play(TweenerTags.PANEL_OPEN, () => first++);
        rig.Animator.Play(TweenerTags.PANEL_CLOSE, () => second++);
        rig.Host.Step(1, Frame);
        Assert.Equal(1f, X(quick));
        Assert.Equal(0, second); // still waiting for the first group

        rig.Host.Step(3, Frame);
        Assert.Equal(1f, X(slow));
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Replaying_a_running_group_calls_back_once_when_the_restarted_tweeners_finish()
    {
        var (scene, root) = NewRoot();
        Mover(root, "a", TweenerTags.CUSTOM_1, 0.5f);
        Mover(root, "b", TweenerTags.CUSTOM_1, 0.5f);
        var rig = Load(scene, root);

        rig.Play(TweenerTags.CUSTOM_1);
        rig.Host.Step(1, Frame);
        // Both movers are halfway here and start their 0.5 s again. If the interrupted run were
        // still counted, its report would bring a second callback or an early one within the six
        // frames.
        rig.Play(TweenerTags.CUSTOM_1);
        rig.Host.Step(6, Frame);

        Assert.Equal(1, rig.Finished);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Stop_and_end_abandon_the_group_without_its_callback(bool end, float shown)
    {
        var (scene, root) = NewRoot();
        var a = Mover(root, "a", TweenerTags.PANEL_OPEN, 1f);
        var b = Mover(root, "b", TweenerTags.PANEL_OPEN, 1f);
        var rig = Load(scene, root);
        rig.Play(TweenerTags.PANEL_OPEN);
        // Two frames bring both movers to 0.5, so a final 0 or 1 can come only from Stop or End,
        // not from the motion itself.
        rig.Host.Step(2, Frame);

        if (end)
            rig.Animator.End();
        else
            rig.Animator.Stop();
        rig.Host.Step(6, Frame);

        Assert.Equal(shown, X(a));
        Assert.Equal(shown, X(b));
        Assert.Equal(0, rig.Finished);
    }

    [Fact]
    public void After_a_stop_a_still_running_older_group_does_not_finish_the_next_group_early()
    {
        var (scene, root) = NewRoot();
        Mover(root, "older", TweenerTags.PANEL_OPEN, 0.5f);
        Mover(root, "stopped", TweenerTags.PANEL_CLOSE, 1f);
        var next1 = Mover(root, "next1", TweenerTags.CUSTOM_1, 0.75f);
        Mover(root, "next2", TweenerTags.CUSTOM_1, 1.5f);
        var rig = Load(scene, root);
        int next = 0;

        // Durations are chosen so that a wrong count shows. The older group reports at 0.5 s,
        // next1 at 0.75 s and next2 at 1.5 s. If the older report counted towards the new group of
        // two, next1 would complete it at 0.75 s. So next must still be 0 after 1 s and become 1
        // by 1.75 s.
        rig.Play(TweenerTags.PANEL_OPEN);
        rig.Play(TweenerTags.PANEL_CLOSE);
        rig.Animator.Stop(); // stops only the close group; the open group runs on and reports late
        rig.Animator.Play(TweenerTags.CUSTOM_1, () => next++);
        rig.Host.Step(4, Frame);
        Assert.Equal(1f, X(next1));
        Assert.Equal(0, next);

        rig.Host.Step(3, Frame);
        Assert.Equal(1, next);
        Assert.Equal(0, rig.Finished);
    }

    [Fact]
    public void A_callback_that_plays_the_next_group_leaves_that_group_stoppable()
    {
        var (scene, root) = NewRoot();
        Mover(root, "open", TweenerTags.PANEL_OPEN, 0.25f);
        var close = Mover(root, "close", TweenerTags.PANEL_CLOSE, 1f);
        var rig = Load(scene, root);
        // The close group is started from inside the callback of the open group, in the first
        // frame, and is moving by the second. Stop can put it back to 0 only if finishing the open
        // group did not wipe out the record of the group its callback began.
        rig.Animator.Play(TweenerTags.PANEL_OPEN, () => rig.Play(TweenerTags.PANEL_CLOSE));
        rig.Host.Step(2, Frame);
        Assert.True(X(close) > 0f);

        rig.Animator.Stop();

        Assert.Equal(0f, X(close));
        rig.Host.Step(6, Frame);
        Assert.Equal(0, rig.Finished);
    }

    [Fact]
    public void Reset_shows_the_start_values_of_one_group_and_leaves_a_running_play_counting()
    {
        var (scene, root) = NewRoot();
        var reset = Mover(root, "reset", TweenerTags.CUSTOM_2, 1f);
        var other = Mover(root, "other", TweenerTags.CUSTOM_1, 1f);
        var rig = Load(scene, root);
        rig.Play(TweenerTags.CUSTOM_2);
        rig.Host.Step(1, Frame);

        // Reset writes the start value but leaves the timer and the count alone, so the play still
        // ends with its callback. The mover of the other tag stays at -7.
        rig.Animator.Reset(TweenerTags.CUSTOM_2);

        Assert.Equal(0f, X(reset));
        Assert.Equal(Untouched.X, X(other));
        rig.Host.Step(4, Frame);
        Assert.Equal(1, rig.Finished);
    }

    // Tiles replay their groups all the time; the frame loop must not feed the collector.
    [Fact]
    public void Replaying_groups_every_frame_allocates_nothing_in_the_steady_state()
    {
        var scene = new Scene("A");
        var roots = new List<TweenerAnimator>();
        for (int i = 0; i < 20; i++)
        {
            var root = scene.Create("tile" + i);
            roots.Add(root.AddComponent<TweenerAnimator>());
            // The enter group of a tile holds two tweeners, this 0.1 s move and a scale that waits
            // 0.02 s and runs 0.05 s. The rotation loops by itself under another tag and keeps
            // per-frame work going.
            var mover = Mover(root, "enter", TweenerTags.CUSTOM_ENTER, 0.1f);
            mover.SceneObject.AddComponent<TweenerScale>().Set("_tag", TweenerTags.CUSTOM_ENTER)
                .Set("_delay", 0.02f).Set("_duration", 0.05f).Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1));
            mover.SceneObject.AddComponent<TweenerRotation>().Set("_tag", TweenerTags.PLAY_ON_ENABLE)
                .Set("_duration", 0.3f).Set("_loop", true).Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1))
                .Set("_to", new Vector3(0, 90, 0));
        }
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        int finished = 0;
        // One delegate is made up front and reused, because a new lambda for each Play would
        // itself allocate and spoil the measurement.
        Action onFinished = () => finished++;
        // Tile i replays when n and i share their last digit. Tiles 1, 5, 9, 13 and 17 are also
        // stopped three frames later: tile 5 plays at n = 5 and stops at n = 8, after 0.05 s,
        // while its 0.1 s move is still running. Inside this method the name hides the Frame
        // constant.
        void Frame(int n)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                if (n % 10 == i % 10)
                    roots[i].Play(TweenerTags.CUSTOM_ENTER, onFinished);
                else if (i % 4 == 1 && n % 10 == (i + 3) % 10)
                    roots[i].Stop();
            }
            host.Step(1, 1f / 60f);
        }
        // These 120 frames go through the ten-frame pattern twelve times, so one-off allocations
        // such as growing lists happen before the measurement.
        for (int n = 0; n < 120; n++)
            Frame(n);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 240; n++)
            Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this, the test would also pass if no group ever finished.
        Assert.True(finished > 0);
    }
}
