using System.Collections.Concurrent;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Platform.Ads;

/// <summary>
/// Raises events on a pool thread, one after another in the order posted, the way a network's SDK calls back from
/// its own threads. A handler that throws is logged; the next one still runs.
/// </summary>
internal sealed class WorkerEvents
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;
    private int _draining;

    public WorkerEvents(Log log) => _log = log;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var action))
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    _log.Exception(e);
                }
            }
            Volatile.Write(ref _draining, 0);
            // Something posted between the last dequeue and the reset would otherwise wait for the next post.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
                return;
        }
    }
}
