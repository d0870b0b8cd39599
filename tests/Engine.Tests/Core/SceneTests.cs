/*
 * Checks when scene loads take effect and what survives them. Scenes are registered as factories
 * under an index and a name, and loads either run inside the call or are requested and completed
 * by a later Step. The start scene contains an object that moves itself to the persistent scene
 * when created, so after that load the persistent scene is at index 0 of Loaded and "Start" at
 * index 1.
 */
using System.Collections;
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Runs during the load itself, so by the time LoadNow returns the object is a root of the
    /// persistent scene and no longer belongs to the one that built it.
    /// </summary>
    private sealed class Keeper : Behaviour
    {
        protected override void OnCreate() => Engine.KeepAcrossLoads(SceneObject);
    }

    private static HeadlessHost HostWithScenes(List<string> journal)
    {
        var host = Fixture.Host();
        host.Engine.Scenes.Register(0, "Start", () =>
        {
            var s = Fixture.SceneWith(journal, "start");
            s.Create("kept").AddComponent<Keeper>();
            return s;
        });
        host.Engine.Scenes.Register(1, "Game", () => Fixture.SceneWith(journal, "game"));
        return host;
    }

    [Fact]
    public void Additive_load_completes_a_frame_later_never_inside_the_call_and_both_scenes_stay()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.Engine.Scenes.LoadNow(0);
        var op = host.Engine.Scenes.LoadAdditiveAsync(1);
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Contains("game.create", journal);
        Assert.Equal(["KeptAcrossLoads", "Start", "Game"], host.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Additive_load_requested_during_a_frame_waits_for_the_next_frame()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.Engine.Scenes.LoadNow(0);
        SceneLoadOperation? op = null;
        host.Engine.Scenes.Loaded[1].Roots[0].GetComponent<Recorder>()!.OnFrameAction = r =>
        {
            // Detaches itself so that the next frame does not request a second load.
            r.OnFrameAction = null;
            op = r.Engine.Scenes.LoadAdditiveAsync(1);
        };
        host.Step();
        // A request made inside a frame is still pending when that frame ends, whereas one made
        // between frames is done after the next Step.
        Assert.False(op!.IsDone);
        host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Loading_in_place_destroys_the_old_scene_but_not_what_is_kept_across_loads()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.Engine.Scenes.LoadNow(0);
        var kept = host.Engine.Scenes.Persistent.Roots.Single();
        var start = host.Engine.Scenes.Loaded[1].Roots[0];
        host.Engine.Scenes.LoadLater(1);
        host.Step();
        Assert.False(start.IsAlive);
        Assert.Contains("start.destroy", journal);
        Assert.True(kept.IsAlive);
        Assert.Equal("Game", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_that_is_slow_to_build_still_lands_in_the_next_frame_and_is_built_once()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        int builds = 0;
        host.Engine.Scenes.Register(2, "Slow", () =>
        {
            // Interlocked keeps the count right even if the factory runs on another thread.
            Interlocked.Increment(ref builds);
            Thread.Sleep(150);
            return Fixture.SceneWith(journal, "slow");
        });
        host.Engine.Scenes.LoadNow(0);
        var op = host.Engine.Scenes.LoadAdditiveAsync(2);
        // Must wait out the slow factory: the load is due in this frame and is not put off to a
        // later one.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Contains("slow.create", journal);
        host.Step();
        Assert.Equal(1, builds);
    }

    [Fact]
    public void A_scene_whose_building_fails_reports_it_at_the_frame_it_was_due_and_the_game_goes_on()
    {
        var journal = new List<string>();
        var host = HostWithScenes(journal);
        host.Engine.Scenes.Register(2, "Broken", () => throw new InvalidDataException("tile 3 has no mesh"));
        host.Engine.Scenes.LoadNow(0);
        var op = host.Engine.Scenes.LoadAdditiveAsync(2);
        // The factory's own exception comes out of Step, not out of the load call, and keeps its
        // type and message. Exceptions thrown by behaviours are logged instead.
        Assert.Equal("tile 3 has no mesh", Assert.Throws<InvalidDataException>(() => host.Step()).Message);
        Assert.False(op.IsDone);
        // The failed load is not tried or reported again: this frame runs normally, and the scenes
        // already loaded remain.
        host.Step();
        Assert.Equal(["KeptAcrossLoads", "Start"], host.Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_their_index_or_name()
    {
        var host = HostWithScenes(new List<string>());
        // The index is checked in the call itself, before any frame runs.
        Assert.Contains("7", Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadAdditiveAsync(7)).Message);
        Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadNow("Nope")).Message);
    }
}
