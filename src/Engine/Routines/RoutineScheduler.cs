using System.Collections;

namespace Tilvo.Engine.Routines;

/// <summary>
/// Steps routines once per frame, after the per-frame steps. A yield never resumes in the frame it was made: waits
/// start at the end of the current frame. Records are pooled so starting and finishing routines allocates nothing
/// beyond the caller's own enumerator.
/// </summary>
internal sealed class RoutineScheduler
{
    // Time sums drift by float steps; a wait this close to its end counts as over.
    internal const double TimeEpsilon = 1e-6;

    private readonly GameEngine _engine;
    // Sized for a busy playfield (every tile animating at once) so reaching a new peak rarely allocates mid-game.
    private const int InitialCapacity = 128;

    private readonly List<Routine> _running = new(InitialCapacity);
    private readonly Stack<Routine> _free = new(InitialCapacity);
    private bool _stopsPending;

    public RoutineScheduler(GameEngine engine)
    {
        _engine = engine;
        for (int i = 0; i < InitialCapacity; i++)
            _free.Push(new Routine());
    }

    public int RunningCount => _running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        if (owner.DestroyedFlag || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
            return default;
        }
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Owner = owner;
        r.Done = false;
        r.Operation = null;
        r.Stack.Add(enumerator);
        owner.RoutineCount++;
        _running.Add(r);
        Step(r);
        return new RoutineHandle(r);
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
            Finish(handle.Routine!);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
            return;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.Done && r.Owner == owner)
                Finish(r);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during the pass wait for the next frame.</summary>
    public void Resume()
    {
        var time = _engine.Time;
        int frame = time.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Done || r.LastStepFrame == frame)
                continue;
            bool ready = r.Wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => time.TimeAsDouble + TimeEpsilon >= r.WaitUntil,
                WaitKind.RealTime => time.RealtimeAsDouble + TimeEpsilon >= r.WaitUntil,
                _ => r.Operation is null || r.Operation.IsDone,
            };
            if (ready)
                Step(r);
        }
        if (_stopsPending)
            Compact();
    }

    private void Step(Routine r)
    {
        var time = _engine.Time;
        r.LastStepFrame = time.FrameCount;
        while (!r.Done)
        {
            var top = r.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
                Finish(r);
                return;
            }
            if (r.Done)
                return;
            if (!more)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue; // the parent resumes as soon as its child ends
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Wait = WaitKind.ScaledTime;
                    r.WaitUntil = time.TimeAsDouble + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Wait = WaitKind.RealTime;
                    r.WaitUntil = time.RealtimeAsDouble + w.Seconds;
                    return;
                case IAsyncOperation op:
                    r.Wait = WaitKind.Operation;
                    r.Operation = op;
                    if (op.IsDone)
                        continue;
                    return;
                case IEnumerator child:
                    r.Stack.Add(child);
                    continue;
                default:
                    r.Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (r.Done)
            return;
        r.Done = true;
        r.Stack.Clear();
        r.Operation = null;
        if (r.Owner is not null)
            r.Owner.RoutineCount--;
        r.Owner = null;
        _stopsPending = true;
    }

    /// <summary>Drops finished routines; only called between passes so indices stay valid while stepping.</summary>
    public void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.Done)
            {
                r.Generation++;
                _free.Push(r);
            }
            else
            {
                _running[write++] = r;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
        _stopsPending = false;
    }
}
