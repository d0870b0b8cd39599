/*
 * Checks how routines start, wait, nest, stop and fail in relation to the frame. Runner supplies
 * iterators that log the frame number at each resume, so an entry such as "tick1@2" shows exactly
 * when a step ran. Most tests call Setup, which returns after frame 1 with an empty journal, then
 * start a routine and step the host. Entries beginning with "r." come from Runner's own lifecycle
 * steps and are filtered out where only the routine matters.
 */
using System.Collections;
using Tilvo.Engine;
using Tilvo.Engine.Routines;

namespace Tilvo.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Recorder
    {
        /// <summary>
        /// Yields once per tick and logs the end on the resume after the last one. Started in frame
        /// 1, Ticks(2) gives tick0@1, tick1@2 and end@3; Ticks(0) ends without yielding at all.
        /// </summary>
        public IEnumerator Ticks(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Journal.Add($"tick{i}@{Time.FrameCount}");
                yield return null;
            }
            Journal.Add($"end@{Time.FrameCount}");
        }

        public IEnumerator Wait(object wait)
        {
            Journal.Add($"before@{Time.FrameCount}");
            yield return wait;
            Journal.Add($"after@{Time.FrameCount}");
        }

        /// <summary>
        /// Yields another iterator, which the engine runs as a nested routine before it continues
        /// this one.
        /// </summary>
        public IEnumerator Parent()
        {
            Journal.Add("parent-start");
            yield return Ticks(2);
            Journal.Add($"parent-resumed@{Time.FrameCount}");
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }

        /// <summary>
        /// These overrides replace Recorder's versions to add the frame number, so OnFrameAction is
        /// not invoked on a Runner.
        /// </summary>
        protected override void OnFrame() => Write($"frame@{Time.FrameCount}");
        protected override void OnAfterFrame() => Write($"after-frame@{Time.FrameCount}");
    }

    /// <summary>
    /// Steps one frame so that the create, enable and first-frame entries are over before the
    /// clear. Routines started by the caller therefore begin at frame count 1.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner, List<string> Journal) Setup()
    {
        var journal = new List<string>();
        var scene = new Scene("R");
        var runner = scene.Create("r").AddComponent<Runner>();
        runner.Journal = journal;
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();
        journal.Clear();
        return (host, runner, journal);
    }

    [Fact]
    public void First_step_runs_inside_start_and_the_rest_resume_after_frame_steps_and_before_after_frame_steps()
    {
        var (host, runner, journal) = Setup();
        runner.StartRoutine(runner.Ticks(2));
        Assert.Equal(["tick0@1"], journal);
        host.Step(2);
        // Within a frame the order is frame step, routine, after-frame step. Only tick0 ran
        // outside the frames, inside StartRoutine.
        Assert.Equal(["tick0@1", "r.frame@2", "tick1@2", "r.after-frame@2", "r.frame@3", "end@3", "r.after-frame@3"], journal);
    }

    // Frames are 0.1 s; a wait starts at the end of the frame that yields and resumes on the first frame past it.
    [Theory]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 4)]
    [InlineData(0.3f, 4)]
    [InlineData(0f, 2)]
    public void Scaled_wait_resumes_on_the_first_frame_after_its_length(float seconds, int resumeFrame)
    {
        var (host, runner, journal) = Setup();
        host.Step(0); // frame 1 done in Setup
        runner.StartRoutine(runner.Wait(new WaitSeconds(seconds)));
        // With 0.1 s frames, a 0.25 s wait begun in frame 1 has seen 0.1, 0.2 and 0.3 s by frames
        // 2, 3 and 4, so it resumes in frame 4. A wait of zero still gives up one frame.
        host.Step(6, 0.1f);
        Assert.Equal(["before@1", $"after@{resumeFrame}"], journal.Where(e => !e.StartsWith("r.")));
    }

    [Fact]
    public void A_delayed_step_waits_its_scaled_seconds_then_steps_once_and_waits_anew_each_time_it_is_restarted()
    {
        var (host, runner, journal) = Setup();
        var step = new DelayedStep(() => journal.Add($"step@{runner.Time.FrameCount}")) { Seconds = 0.25f };

        runner.StartRoutine(step.Restart());
        host.Step(6, 0.1f);
        // Six frames have passed, so the count is 7. The second run waits 0.1 s from there and
        // steps in frame 8, which shows that the changed length is used.
        step.Seconds = 0.1f;
        runner.StartRoutine(step.Restart());
        host.Step(3, 0.1f);

        Assert.Equal(["step@4", "step@8"], journal.Where(e => !e.StartsWith("r.")));
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_time_waits()
    {
        var (host, runner, journal) = Setup();
        host.Engine.Time.TimeScale = 0;
        runner.StartRoutine(runner.Wait(new WaitSeconds(0.1f)));
        runner.StartRoutine(runner.Wait(new WaitRealSeconds(0.1f)));
        host.Step(5, 0.1f);
        // Both routines log their start, but only the real-time wait finishes: scaled time stands
        // still, so the other stays pending through all five frames.
        Assert.Equal(["before@1", "before@1", "after@2"], journal.Where(e => !e.StartsWith("r.")));
    }

    [Fact]
    public void Nested_routine_starts_at_once_and_the_parent_resumes_when_it_ends()
    {
        var (host, runner, journal) = Setup();
        runner.StartRoutine(runner.Parent());
        Assert.Equal(["parent-start", "tick0@1"], journal);
        host.Step(3);
        // The nested end and the parent's resume share frame 3; no extra frame passes between
        // them.
        Assert.Equal(["parent-start", "tick0@1", "tick1@2", "end@3", "parent-resumed@3"], journal.Where(e => !e.StartsWith("r.")));
    }

    [Fact]
    public void Waiting_on_an_operation_resumes_on_the_first_frame_it_is_done()
    {
        var (host, runner, journal) = Setup();
        var op = new ManualOperation();
        runner.StartRoutine(runner.Wait(op));
        host.Step(2);
        // Set between frames 3 and 4, after the wait has been pending for two frames, so frame 4
        // is the first that can see it.
        op.IsDone = true;
        host.Step(2);
        Assert.Equal(["before@1", "after@4"], journal.Where(e => !e.StartsWith("r.")));
    }

    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    public enum StopBy { Handle, StopAll, DeactivateObject, DeactivateParent, Destroy }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.StopAll)]
    [InlineData(StopBy.DeactivateObject)]
    [InlineData(StopBy.DeactivateParent)]
    [InlineData(StopBy.Destroy)]
    public void Stopped_routines_never_resume_even_after_reactivation(StopBy how)
    {
        var journal = new List<string>();
        var scene = new Scene("R");
        var parent = scene.Create("p");
        var child = parent.CreateChild("c");
        var runner = child.AddComponent<Runner>();
        runner.Journal = journal;
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        // No frame has been stepped here, unlike in Setup, so the first tick is logged at frame 0.
        var handle = runner.StartRoutine(runner.Ticks(10));
        Assert.True(handle.IsRunning);
        switch (how)
        {
            case StopBy.Handle: runner.StopRoutine(handle); break;
            case StopBy.StopAll: runner.StopAllRoutines(); break;
            // Switching back on at once, with frames still to come, would reveal a routine that
            // had only been paused.
            case StopBy.DeactivateObject: child.SetActive(false); child.SetActive(true); break;
            case StopBy.DeactivateParent: parent.SetActive(false); parent.SetActive(true); break;
            case StopBy.Destroy: runner.Destroy(child); break;
        }
        host.Step(3);
        Assert.False(handle.IsRunning);
        // Destruction happens at the end of the frame, so a destroyed object's routine still has that frame.
        string[] expected = how == StopBy.Destroy ? ["tick0@0", "tick1@1"] : ["tick0@0"];
        Assert.Equal(expected, journal.Where(e => e.StartsWith("tick")));
        // The engine's own count must drop as well, not just the handle's state.
        Assert.Equal(0, host.Engine.RunningRoutineCount);
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        var (host, runner, journal) = Setup();
        runner.StartRoutine(runner.Ticks(2));
        // Unlike deactivating the object, this leaves the routine running: its remaining tick and
        // its end still arrive while the component is disabled.
        runner.Enabled = false;
        host.Step(2);
        Assert.Contains("end@3", journal);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_starts_nothing()
    {
        var (host, runner, journal) = Setup();
        var errors = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= Tilvo.Engine.Diagnostics.LogSeverity.Error) errors.Add(text); };
        runner.SceneObject.SetActive(false);
        // Refusal is reported through the log and a handle that is not running, not by an
        // exception. The iterator body is never entered, so even tick0 is missing.
        var handle = runner.StartRoutine(runner.Ticks(2));
        Assert.False(handle.IsRunning);
        Assert.DoesNotContain(journal, e => e.StartsWith("tick"));
        Assert.Single(errors);
    }

    [Fact]
    public void An_exception_ends_only_the_routine_that_threw()
    {
        var (host, runner, journal) = Setup();
        var errors = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= Tilvo.Engine.Diagnostics.LogSeverity.Error) errors.Add(text); };
        // This iterator yields before it throws, so the fault occurs in frame 2 during the routine
        // pass, with the second routine also waiting to be resumed.
        var bad = runner.StartRoutine(runner.Throws());
        var good = runner.StartRoutine(runner.Ticks(3));
        host.Step(4);
        Assert.False(bad.IsRunning);
        Assert.Contains("end@4", journal);
        Assert.Contains(errors, e => e.Contains("routine fault"));
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_routine_that_reuses_its_record()
    {
        var (host, runner, journal) = Setup();
        // Ends inside StartRoutine, so the handle is already stale when the next routine starts
        // and may take over its record.
        var old = runner.StartRoutine(runner.Ticks(0));
        host.Step();
        var fresh = runner.StartRoutine(runner.Ticks(5));
        runner.StopRoutine(old);
        Assert.True(fresh.IsRunning);
    }

    /// <summary>
    /// Has an empty frame step because Recorder's would build strings every frame and spoil the
    /// allocation count.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        protected override void OnFrame() { }
    }

    [Fact]
    public void Waiting_routines_allocate_nothing_per_frame()
    {
        var scene = new Scene("R");
        var idle = scene.Create("idle").AddComponent<Idle>();
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        var wait = new WaitSeconds(1000f);
        idle.StartRoutine(Forever(wait));
        idle.StartRoutine(Forever(null));
        idle.StartRoutine(Forever(new WaitRealSeconds(1000f)));
        // Runs some frames before measuring, so that one-time costs are not counted.
        host.Step(10);
        Assert.Equal(0, Allocations.Fewest(() => host.Step(200)));

        // Yields the same object every time, so the iterator adds no allocation of its own; null
        // makes it resume each frame.
        static IEnumerator Forever(object? wait)
        {
            while (true)
                yield return wait;
        }
    }
}
