/*
 * Checks calls that a behaviour schedules by method name with Invoke: when they fire, what stops
 * them and what they cost. Setup returns a Tile one 0.1 s frame into its scene, and Show notes the
 * frame it runs in, so the Shown list tells both how often and when. Due times count in scaled
 * game time.
 */
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Tile : Behaviour
    {
        public readonly List<int> Shown = new();

        /// <summary>
        /// Reached only by name, so a rename here compiles but breaks each Invoke("Show") at run
        /// time.
        /// </summary>
        private void Show() => Shown.Add(Time.FrameCount);
    }

    private static (HeadlessHost Host, Tile Tile) Setup()
    {
        var scene = new Scene("D");
        var tile = scene.Create("tile").AddComponent<Tile>();
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, 0.1f);
        return (host, tile);
    }

    public enum State { Enabled, Disabled, Inactive }

    // Frames are 0.1 s; scheduled after frame 1.
    [Theory]
    [InlineData(0.1f, State.Enabled, 2)]
    [InlineData(0.15f, State.Enabled, 3)]
    [InlineData(0.25f, State.Disabled, 4)]
    [InlineData(0.2f, State.Inactive, 3)]
    public void Fires_once_on_the_first_frame_whose_time_reaches_the_due_time_whatever_the_state(float delay, State state, int frame)
    {
        var (host, tile) = Setup();
        // A delay of 0.15 s asked for at 0.1 s is due at 0.25 s: frame 2 at 0.2 s is too early, so
        // it fires in frame 3.
        tile.Invoke("Show", delay);
        if (state == State.Disabled)
            tile.Enabled = false;
        if (state == State.Inactive)
            tile.SceneObject.SetActive(false);
        Assert.True(tile.IsInvoking());
        // Runs past each due frame, so a call that fired twice would add a second entry.
        host.Step(6, 0.1f);
        Assert.Equal([frame], tile.Shown);
        Assert.False(tile.IsInvoking());
    }

    [Fact]
    public void Cancel_destroy_and_time_scale_zero_keep_it_from_firing()
    {
        var (host, tile) = Setup();
        tile.Invoke("Show", 0.1f);
        tile.CancelInvoke();
        host.Step(3, 0.1f);
        Assert.Empty(tile.Shown);

        host.Engine.Time.TimeScale = 0;
        tile.Invoke("Show", 0.1f);
        host.Step(3, 0.1f);
        Assert.Empty(tile.Shown);

        // The call from the frozen part is still pending and would fire once the time scale is
        // restored.
        tile.CancelInvoke();
        host.Engine.Time.TimeScale = 1;
        tile.Invoke("Show", 0.25f);
        tile.Destroy(tile.SceneObject);
        host.Step(3, 0.1f);
        Assert.Empty(tile.Shown);
    }

    [Fact]
    public void A_misspelt_method_name_fails_at_the_call()
    {
        var (_, tile) = Setup();
        // No frame is stepped, so the name must be looked up when scheduling, not when firing.
        var e = Assert.Throws<MissingMethodException>(() => tile.Invoke("Shw", 1f));
        Assert.Contains("Shw", e.Message);
    }

    [Fact]
    public void Scheduling_and_firing_allocate_nothing_once_warm()
    {
        var (host, tile) = Setup();
        // Room made in advance, so growth of the test's own list is not counted as an allocation
        // by the engine.
        tile.Shown.Capacity = 1000;
        for (int i = 0; i < 5; i++)
        {
            tile.Invoke("Show", 0);
            host.Step();
        }
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                tile.Invoke("Show", 0.01f);
                host.Step();
            }
        });
        Assert.Equal(0, allocated);
        // Five warm-up calls plus 100: Fewest stops after the first run that allocates nothing, so
        // the body ran once.
        Assert.Equal(105, tile.Shown.Count);
    }
}
