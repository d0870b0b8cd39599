namespace Tilvo.Engine.Storage;

/// <summary>
/// One thread for the process that writes what the game's thread must not wait for (a frame never waits for the
/// disk), in the order asked. Asking allocates nothing once the queue has grown, so it may happen during play. The
/// thread starts with the first job; what is queued when the process ends still gets two seconds.
/// </summary>
public static class BackgroundWrites
{
    private static readonly object s_gate = new();
    private static readonly Queue<IBackgroundWrite> s_queue = new(16);
    private static int s_unfinished;
    private static Thread? s_thread;

    public static void Enqueue(IBackgroundWrite job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (s_gate)
        {
            s_queue.Enqueue(job);
            s_unfinished++;
            if (s_thread is null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "Background writes" };
                s_thread.Start();
                // The last change before the app ends still reaches the disk.
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush(TimeSpan.FromSeconds(2));
            }
            Monitor.PulseAll(s_gate);
        }
    }

    /// <summary>Waits until every job queued so far has run (or the time is up); false on time-out.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (s_gate)
        {
            while (s_unfinished > 0)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(s_gate, (int)Math.Min(left, int.MaxValue)))
                    return s_unfinished == 0;
            }
            return true;
        }
    }

    private static void Run()
    {
        while (true)
        {
            IBackgroundWrite job;
            lock (s_gate)
            {
                while (s_queue.Count == 0)
                    Monitor.Wait(s_gate);
                job = s_queue.Dequeue();
            }
            try
            {
                job.Write();
            }
            catch (Exception e)
            {
                // A job reports its own failures; one that throws must not end the writing for every other.
                try
                {
                    Console.Error.WriteLine($"A background write failed: {e}");
                }
                catch (IOException)
                {
                }
            }
            finally
            {
                lock (s_gate)
                {
                    s_unfinished--;
                    Monitor.PulseAll(s_gate);
                }
            }
        }
    }
}
