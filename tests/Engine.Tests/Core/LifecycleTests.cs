/*
 * Checks when the engine calls each lifecycle step and in what order. Each test builds a scene of
 * Recorder components that append "name.step" to one shared journal, loads it into a headless
 * host, advances frames with Step and compares the journal with an exact list. Actions taken
 * between frames or from inside OnFrameAction show which steps run within the call and which wait
 * for a later point in the frame. Journals are usually cleared after the setup frame, so the
 * expected lists hold only what the tested action caused.
 */
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_runs_all_create_enable_pairs_before_any_first_frame_step_and_those_before_frames()
    {
        var journal = new List<string>();
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(Fixture.SceneWith(journal, "a", "b"));
        // Loading alone has already run these four steps; no frame has been stepped yet.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable"], journal);

        host.Step();
        // The journal was not cleared, so this is the whole history. Each pass covers both objects
        // before the next pass begins: both first-frame steps, then both frame steps, then both
        // after-frame steps.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.enable", "a.first", "b.first", "a.frame", "b.frame", "a.after", "b.after"], journal);
    }

    [Fact]
    public void Disabled_component_is_created_but_waits_for_enable_and_then_starts_in_that_frame_before_its_first_frame_step()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a");
        var a = scene.Roots[0].GetComponent<Recorder>()!;
        // Disabled before the load while its object stays active, which separates the two
        // conditions: creation depends on the object being active, enabling also on this flag.
        a.Enabled = false;
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(2);
        Assert.Equal(["a.create"], journal);

        journal.Clear();
        a.Enabled = true; // between frames: first-frame step at the start of the next frame
        // The enable step ran inside the property setter, since no frame has passed since the
        // journal was cleared.
        Assert.Equal(["a.enable"], journal);
        host.Step();
        Assert.Equal(["a.enable", "a.first", "a.frame", "a.after"], journal);
    }

    [Fact]
    public void Inactive_object_gets_nothing_until_activated_then_create_and_enable_run_inside_the_call()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "parent");
        var parent = scene.Roots[0];
        var child = parent.CreateChild("child");
        child.AddComponent<Recorder>().Journal = journal;
        child.SetActive(false);
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("child"));

        journal.Clear();
        // The parent is already active, so this flag alone made the child inactive. Its creation
        // was held back at load and happens here, before the call returns.
        child.SetActive(true);
        Assert.Equal(["child.create", "child.enable"], journal);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_after_the_frame_pass_of_that_frame_and_ticks_from_the_next()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a");
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        journal.Clear();
        var a = scene.Roots[0].GetComponent<Recorder>()!;
        bool added = false;
        a.OnFrameAction = r =>
        {
            // The action stays attached and runs again in the second frame below; without this
            // flag that frame would add another component.
            if (added)
                return;
            added = true;
            // Must be set before AddComponent: the LateRecorder constructor copies it into
            // Journal, and the create and enable steps are written before AddComponent returns,
            // too early for the caller to assign a journal.
            LateRecorder.Target = journal;
            r.SceneObject.AddComponent<LateRecorder>();
        };
        host.Step();
        // The new component misses this frame's frame pass but gets its first-frame step right
        // after it, in time for the after-frame pass. Hence x.after appears here without an
        // x.frame.
        Assert.Equal(["a.frame", "x.create", "x.enable", "x.first", "a.after", "x.after"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["a.frame", "x.frame", "a.after", "x.after"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_active_descendants_and_children_keep_their_own_flags()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "p");
        var p = scene.Roots[0];
        var on = p.CreateChild("on");
        on.AddComponent<Recorder>().Journal = journal;
        var off = p.CreateChild("off");
        off.AddComponent<Recorder>().Journal = journal;
        off.SetActive(false);
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();

        journal.Clear();
        p.SetActive(false);
        // The object called "off" is missing because its own flag had kept it from ever being
        // enabled, so there is nothing to disable.
        Assert.Equal(["p.disable", "on.disable"], journal);
        Assert.True(on.ActiveSelf);
        Assert.False(on.ActiveInHierarchy);

        journal.Clear();
        p.SetActive(true);
        // Reactivation repeats only the enable step; create and first-frame steps are not run a
        // second time.
        Assert.Equal(["p.enable", "on.enable"], journal);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_disables_and_destroys_the_whole_subtree()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "p");
        var p = scene.Roots[0];
        var child = p.CreateChild("c");
        child.AddComponent<Recorder>().Journal = journal;
        // Stays inactive from before the load, so it is never created. That is why it has neither
        // a disable nor a destroy entry in the list below, although it belongs to the destroyed
        // subtree.
        var never = p.CreateChild("never");
        never.AddComponent<Recorder>().Journal = journal;
        never.SetActive(false);
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        var recorder = p.GetComponent<Recorder>()!;

        journal.Clear();
        recorder.OnFrameAction = r => { r.Destroy(r.SceneObject); Assert.True(r.IsAlive); };
        host.Step();
        // The doomed objects still finish the frame, after-frame steps included. Then the whole
        // subtree is disabled, parent first, before any of it gets its destroy step.
        Assert.Equal(["p.frame", "c.frame", "p.after", "c.after", "p.disable", "c.disable", "p.destroy", "c.destroy"], journal);
        Assert.False(recorder.IsAlive);
        Assert.False(SceneObject.Alive(child));
        Assert.Empty(host.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Quit_notifies_every_created_behaviour_of_active_objects_then_disables_then_destroys()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a", "b");
        // Gives b a create step but no enable step, so on quitting it is notified and destroyed
        // without a disable entry.
        scene.Roots[1].GetComponent<Recorder>()!.Enabled = false;
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        journal.Clear();

        host.Engine.Quit();
        Assert.Equal(["a.quit", "b.quit", "a.disable", "a.destroy", "b.destroy"], journal);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Focus_and_pause_reach_every_live_behaviour_including_disabled_and_inactive_ones()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a", "b");
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        // Both components were created and enabled by the load. One is now switched off by its own
        // flag and the other through its object, and the clear below removes the two disable
        // entries this causes.
        scene.Roots[0].GetComponent<Recorder>()!.Enabled = false;
        scene.Roots[1].SetActive(false);
        journal.Clear();

        host.Engine.NotifyFocus(false);
        host.Engine.NotifyPause(true);
        Assert.Equal(["a.focus:False", "b.focus:False", "a.pause:True", "b.pause:True"], journal);
    }

    [Fact]
    public void Frame_steps_follow_hierarchy_order_parent_before_children_siblings_in_order()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "r1", "r2");
        var r1 = scene.Roots[0];
        r1.CreateChild("c1").AddComponent<Recorder>().Journal = journal;
        r1.Find("c1")!.CreateChild("g1").AddComponent<Recorder>().Journal = journal;
        r1.CreateChild("c2").AddComponent<Recorder>().Journal = journal;
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        journal.Clear();

        host.Step();
        // Depth first: c1's child g1 comes before c1's sibling c2, and r2 waits until all of r1's
        // subtree is done.
        Assert.Equal(["r1.frame", "c1.frame", "g1.frame", "c2.frame", "r2.frame"], journal.Where(e => e.EndsWith(".frame")));

        // Reordering siblings changes the order from the next pass on, and stays stable after that.
        r1.Find("c2")!.SetSiblingIndex(0);
        // g1 moves along with its parent c1, and three frames show that the new order holds.
        for (int i = 0; i < 3; i++)
        {
            journal.Clear();
            host.Step();
            Assert.Equal(["r1.frame", "c2.frame", "c1.frame", "g1.frame", "r2.frame"], journal.Where(e => e.EndsWith(".frame")));
        }
    }

    [Fact]
    public void Objects_spawned_or_destroyed_during_the_frame_pass_do_not_disturb_it()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a", "b", "c");
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        journal.Clear();
        var a = scene.Roots[0].GetComponent<Recorder>()!;
        var b = scene.Roots[1];
        a.OnFrameAction = r =>
        {
            // Detaches itself so that the second frame does not spawn and destroy again.
            r.OnFrameAction = null;
            var spawned = new SceneObject("s");
            spawned.AddComponent<Recorder>().Journal = journal;
            r.Engine.Spawn(spawned);
            r.Destroy(b);
        };
        host.Step();
        // Spawn runs create and enable at once, in the middle of the pass, but s gets no frame
        // step until the next frame. b still gets its frame step because its destruction waits for
        // the end of the frame.
        Assert.Equal(["a.frame", "s.create", "s.enable", "b.frame", "c.frame", "s.first"], journal.Where(e => !e.EndsWith(".after") && !e.EndsWith("destroy") && !e.EndsWith("disable")));
        journal.Clear();
        host.Step();
        Assert.Equal(["a.frame", "c.frame", "s.frame"], journal.Where(e => e.EndsWith(".frame")));
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_other_components_still_run()
    {
        var journal = new List<string>();
        var scene = Fixture.SceneWith(journal, "a", "b");
        var host = Fixture.Host();
        var errors = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= Tilvo.Engine.Diagnostics.LogSeverity.Error) errors.Add(text); };
        host.Engine.Scenes.LoadNow(scene);
        // Recorder writes "a.frame" before it invokes this action, so the throw comes partway
        // through a's step, with b's still to run.
        scene.Roots[0].GetComponent<Recorder>()!.OnFrameAction = _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.Contains("b.frame", journal);
        Assert.Contains(errors, e => e.Contains("boom"));
    }
}
