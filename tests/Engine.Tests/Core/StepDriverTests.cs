using Tilvo.Engine;
using Tilvo.Engine.Input;

namespace Tilvo.Engine.Tests.Core;

public sealed class StepDriverTests : IDisposable
{
    // 144 × 60 ticks a second: frames of 1/30, 1/60 and 1/144 s and a step are all whole numbers of ticks.
    private const long Clock = 8640;
    private const long StepTicks = Clock / StepDriver.StepsPerSecond;

    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => _host.Dispose();

    private StepDriver Driver() => new(_host.Engine, Clock);

    // Frame lengths in ticks of the clock → the steps each frame runs, and where drawing stands after the last.
    [Theory]
    [InlineData("60 fps: a step a frame, nothing left over", "144 144 144 144", "1 1 1 1", 0f)]
    [InlineData("30 fps: two a frame", "288 288 288", "2 2 2", 0f)]
    [InlineData("144 fps: most frames run none, and drawing moves on through the step", "60 60 60 60 60", "0 0 1 0 1", 0.0833f)]
    [InlineData("uneven frames: what is left of one counts towards the next", "100 100 100 30", "0 1 1 0", 0.2917f)]
    [InlineData("a stall: five steps at most, the rest is dropped, and the next frame is a plain one", "2000 144 144", "5 1 1", 0.8889f)]
    [InlineData("a time that runs backwards counts as none", "144 -5000 144", "1 0 1", 0f)]
    public void Each_frame_runs_the_whole_steps_now_due_up_to_the_cap_and_keeps_the_rest_for_drawing(string name, string frames, string steps, float fraction)
    {
        var driver = Driver();
        var ran = new List<int>();
        foreach (var ticks in frames.Split(' '))
            ran.Add(driver.Advance(long.Parse(ticks)));

        Assert.Equal(steps, string.Join(' ', ran));
        Assert.Equal(ran.Sum(), driver.Steps);
        Assert.Equal(driver.Steps, (long)_host.Engine.Time.FrameCount);
        Assert.True(MathF.Abs(fraction - driver.Fraction) < 1e-3f, $"{name}: drawing at {driver.Fraction}");
        Assert.InRange(driver.Fraction, 0f, 1f - float.Epsilon);
    }

    [Fact]
    public void Every_step_is_one_sixtieth_of_a_second_of_game_time_and_a_stall_slows_the_game_rather_than_skipping()
    {
        var driver = Driver();

        driver.Advance(Clock); // a whole second in one frame

        Assert.Equal(StepDriver.MaxStepsPerFrame, driver.Steps);
        Assert.Equal(StepDriver.StepSeconds, _host.Engine.Time.UnscaledDeltaTime);
        Assert.Equal(StepDriver.MaxStepsPerFrame * StepDriver.StepSeconds, _host.Engine.Time.UnscaledTimeSinceStart, 5);
        Assert.Equal(0, driver.Advance(0));
    }

    // The count of steps is the real time given times the rate, to the step, after hours of uneven frames: nothing
    // is lost to rounding from frame to frame.
    [Fact]
    public void Hours_of_uneven_frames_never_drift_from_the_real_time_given()
    {
        const long nanoseconds = 1_000_000_000;
        var driver = new StepDriver(_host.Engine, nanoseconds);
        var random = new Random(7);
        long total = 0;
        for (int frame = 0; frame < 600_000; frame++)
        {
            // 4 to 40 ms: 250 to 25 frames a second, never past the cap.
            long ticks = random.NextInt64(4_000_000, 40_000_000);
            total += ticks;
            driver.Advance(ticks);
        }

        Assert.True(total > 3 * 3600 * nanoseconds);
        Assert.Equal(total * StepDriver.StepsPerSecond / nanoseconds, driver.Steps);
    }

    [Fact]
    public void A_press_reaches_the_first_step_after_it_and_a_frame_without_one_keeps_it_for_the_next()
    {
        var driver = Driver();
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        _host.Engine.Spawn(probe.SceneObject);
        var queued = new List<int>();
        driver.BeforeStep = step =>
        {
            queued.Add(step);
            if (step == 3)
                _host.Engine.Input.QueueKeyDown(Key.Enter);
        };

        _host.Engine.Input.QueueKeyDown(Key.Space);
        driver.Advance(60); // no step due: the press waits
        Assert.Empty(probe.Seen);
        driver.Advance(3 * StepTicks);

        // The hook is told each step's number before it runs, so what it queues is that step's.
        Assert.Equal([1, 2, 3], queued);
        Assert.Equal(["1:Space", "3:Enter"], probe.Seen);
    }

    [Fact]
    public void A_quit_stops_the_steps()
    {
        var driver = Driver();
        _host.Engine.Application.Quit();
        Assert.Equal(0, driver.Advance(3 * StepTicks));
        Assert.Equal(0, driver.Steps);
    }

    [Fact]
    public void Stepping_allocates_nothing()
    {
        var driver = Driver();
        driver.BeforeStep = _ => { };
        driver.Advance(Clock);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
                driver.Advance(i % 7 * 40);
        }));
    }

    private sealed class KeyProbe : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void OnFrame()
        {
            foreach (var key in new[] { Key.Space, Key.Enter })
            {
                if (Engine.Input.GetKeyDown(key))
                    Seen.Add($"{Time.FrameCount}:{key}");
            }
        }
    }
}
