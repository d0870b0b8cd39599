/*
 * Pins down when and where MainThreadDispatcher runs queued actions: on the thread that steps the
 * engine, and never in the frame that queued them. One test queues from a worker thread between
 * frames, the other from a behaviour in the middle of a frame, alongside an action that throws.
 */
using Tilvo.Engine;
using Tilvo.Platform.Threading;

namespace Tilvo.Platform.Tests.Threading;

public class MainThreadDispatcherTests
{
    private sealed class Enqueuer : Behaviour
    {
        public MainThreadDispatcher? Target;
        public List<string> Journal = new();
        public bool Once;

        protected override void OnFrame()
        {
            if (Once)
                return;
            // Queues a single action, so the journal holds exactly one entry.
            Once = true;
            // Read now and captured, whereas Time.FrameCount inside the action is read when it
            // runs; the entry therefore holds both frames.
            int frame = Time.FrameCount;
            Target!.Enqueue(() => Journal.Add($"queued in {frame}, ran in {Time.FrameCount}"));
        }
    }

    [Fact]
    public void An_action_from_a_worker_thread_runs_on_the_main_loop_in_a_later_frame()
    {
        using var f = new PlatformFixture();
        var dispatcher = f.Engine.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        f.Step();
        Assert.Same(dispatcher, MainThreadDispatcher.Instance);
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Frame)>();

        var worker = new Thread(() => MainThreadDispatcher.Instance!.Enqueue(() => ran.Add((Environment.CurrentManagedThreadId, f.Engine.Time.FrameCount))));
        worker.Start();
        // Joining ensures the action is queued before the frame count is read.
        worker.Join();
        int queuedBefore = f.Engine.Time.FrameCount;
        Assert.Empty(ran);
        f.Step(2);

        // An action queued after frame 1 runs in frame 3, the second one stepped.
        Assert.Equal([(mainThread, queuedBefore + 2)], ran);
    }

    [Fact]
    public void An_action_queued_during_a_frame_runs_in_the_next_one_even_when_queued_before_the_dispatchers_own_step_and_a_failing_one_is_logged()
    {
        using var f = new PlatformFixture();
        var enqueuer = f.Engine.CreateObject("Early").AddComponent<Enqueuer>();
        var dispatcher = f.Engine.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        enqueuer.Target = dispatcher;
        dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        f.Step(3);

        Assert.Single(enqueuer.Journal);
        var parts = enqueuer.Journal[0].Split(' ');
        // "queued in 1, ran in 2" splits into six parts, with the frames at 2 (with a comma) and
        // 5.
        Assert.Equal(int.Parse(parts[2].TrimEnd(',')) + 1, int.Parse(parts[5]));
        Assert.Contains(f.Log, l => l.Contains("boom"));
    }
}
