/*
 * Checks several engine services through a headless host: the per-frame walk, game and wall-clock
 * time, the opening of web addresses, and queued input. The tests change one outside influence,
 * such as the real frame time, the clock or the input queue, and read what the service reports.
 * Pointer and key events are queued first and read after the next Step, so the order of queueing
 * and stepping is part of what is tested.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;

namespace Tilvo.Engine.Tests.Core;

public class EngineServicesTests
{
    /// <summary>
    /// Overrides a hook, but not a per-frame one, so its 50 instances must stay off the frame list.
    /// </summary>
    private sealed class Passive : Behaviour
    {
        protected override void OnCreate() { }
    }

    private sealed class Ticking : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Only_types_that_override_a_per_frame_step_are_walked_each_frame()
    {
        var scene = new Scene("T");
        for (int i = 0; i < 50; i++)
            scene.Create("p" + i).AddComponent<Passive>();
        var ticking = scene.Create("t").AddComponent<Ticking>();
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(3);
        Assert.Equal(1, host.Engine.Lifecycle.FrameListCount);
        Assert.Equal(3, ticking.Frames);
    }

    // Real frame time in, scaled and capped frame time out.
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(2f, 1f, 1f / 3f, 2f)]
    [InlineData(2f, 0.5f, 1f / 6f, 2f)]
    [InlineData(0.1f, 0f, 0f, 0.1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void Frame_time_is_capped_then_scaled_and_the_unscaled_time_is_neither(float real, float scale, float delta, float unscaled)
    {
        // The order of cap and scale shows at 2 s and scale 0.5: capping first gives 1/3 x 0.5 =
        // 1/6, while scaling first would give 1 and then 1/3.
        var host = Fixture.Host();
        host.Engine.Time.TimeScale = scale;
        host.Step(1, real);
        Assert.Equal(delta, host.Engine.Time.DeltaTime, 5);
        Assert.Equal(unscaled, host.Engine.Time.UnscaledDeltaTime, 5);
        // The frame is counted even where its time comes out as zero, as with scale 0 or a
        // negative real time.
        Assert.Equal(1, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void The_wall_clock_is_the_one_the_host_gives_and_frames_do_not_move_it()
    {
        var clock = new SetClock(new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false, WallClock = clock });
        host.Step(120);
        Assert.Equal(clock.Now, host.Engine.Time.UtcNow);
        Assert.Equal(DateTimeKind.Utc, host.Engine.Time.UtcNow.Kind);
        // Moving the clock back 30 hours must show at once, so the engine may neither keep an
        // earlier reading nor insist that time only goes forward.
        clock.Now = clock.Now.AddHours(-30);
        Assert.Equal(new DateTime(2031, 3, 2, 23, 6, 7, DateTimeKind.Utc), host.Engine.Time.UtcNow);

        // The minute on either side leaves room for the time that passes between the readings.
        var system = Fixture.Host().Engine.Time.UtcNow;
        Assert.InRange(system, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    private sealed class SetClock(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;

        /// <summary>
        /// Now has UTC kind, so the DateTimeOffset gets a zero offset; a local time would take on
        /// the machine's own.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Now);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened_and_others_are_logged(string address, bool opened)
    {
        var host = Fixture.Host();
        var seen = new List<Uri>();
        var errors = new List<string>();
        // Replaces the real opener with a list, so the test launches no browser and can count what
        // got through.
        host.Engine.Application.UrlOpener = seen.Add;
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Error) errors.Add(text); };

        Assert.Equal(opened, host.Engine.Application.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, seen.Count);
        // A refused address gives false and exactly one logged error rather than an exception, the
        // empty string included.
        Assert.Equal(opened ? 0 : 1, errors.Count);
    }

    // The window reports where the mouse is every frame; a press made elsewhere in that frame (by a script or a
    // touch) must still land where it was made. The next frame's move goes through.
    [Fact]
    public void A_queued_press_keeps_its_position_against_a_move_queued_after_it_in_the_same_frame()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        input.QueuePointerDown(new Vector2(100, 200));
        input.QueuePointerMove(new Vector2(5, 5));
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);

        // The same move as before, now in a frame without a press, so it takes effect.
        input.QueuePointerMove(new Vector2(5, 5));
        host.Step();
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_reach_the_next_frame_as_both()
    {
        var host = Fixture.Host();
        var input = host.Engine.Input;
        input.QueuePointerDown(new Vector2(10, 20));
        input.QueuePointerUp(new Vector2(12, 22));
        input.QueueKeyDown(Key.Escape);
        host.Step();
        // Pressed and released are both reported for this frame, but the release came last, so
        // nothing is held and the position is the release's.
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(12, 22), input.PointerPosition);
        Assert.True(host.Engine.Application.BackKeyDown);

        host.Step();
        Assert.False(input.PointerPressed);
        Assert.False(input.PointerReleased);
        // Escape was never released in this test, so BackKeyDown reports the frame of the press
        // and not that the key is still down.
        Assert.False(host.Engine.Application.BackKeyDown);
    }
}
