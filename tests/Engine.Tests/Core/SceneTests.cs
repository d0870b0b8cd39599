using System.Collections;
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class SceneTests
{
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
            r.OnFrameAction = null;
            op = r.Engine.Scenes.LoadAdditiveAsync(1);
        };
        host.Step();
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
    public void Unknown_scenes_are_refused_with_their_index_or_name()
    {
        var host = HostWithScenes(new List<string>());
        Assert.Contains("7", Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadAdditiveAsync(7)).Message);
        Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadNow("Nope")).Message);
    }
}
