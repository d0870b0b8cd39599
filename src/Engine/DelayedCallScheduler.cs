/*
 * Schedule resolves a method name to a cached delegate and appends an entry; FireDue, run once per
 * engine tick after the per-frame steps, calls the due ones in the order they were scheduled, not
 * by due time. Removal only marks an entry, and the list is compacted after the firing loop, so
 * indices hold while callbacks schedule or cancel. A target's DelayedCallCount matches its
 * unremoved entries.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tilvo.Engine;

/// <summary>
/// Calls methods by name after a delay of scaled time. The method is looked up once per type and bound as an open
/// delegate, so scheduling and firing allocate nothing.
/// </summary>
internal sealed class DelayedCallScheduler
{
    /// <summary>
    /// Shared by all engines in the process; a null value remembers a failed lookup.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_methods = new();
    private static readonly MethodInfo s_bind = typeof(DelayedCallScheduler).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly GameEngine _engine;
    // Room for a path's worth of tiles each waiting to fall, so a new peak of waiting calls allocates nothing.
    private readonly List<Entry> _calls = new(64);
    private bool _removalsPending;

    public DelayedCallScheduler(GameEngine engine) => _engine = engine;

    private struct Entry
    {
        public Behaviour Target;
        public Action<Behaviour> Call;
        public double Due;
        public bool Removed;
    }

    public void Schedule(Behaviour target, string methodName, float seconds)
    {
        var call = s_methods.GetOrAdd((target.GetType(), methodName), static key => Lookup(key.Item1, key.Item2));
        if (call is null)
            throw new MissingMethodException($"'{target.GetType().Name}' on '{target.Name}' has no parameterless method '{methodName}' to call later.");
        target.DelayedCallCount++;
        // With 0 seconds, a call scheduled in OnFrame fires later in the same tick.
        _calls.Add(new Entry { Target = target, Call = call, Due = _engine.Time.TimeAsDouble + seconds });
    }

    public void CancelAll(Behaviour target)
    {
        if (target.DelayedCallCount == 0)
            return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
        {
            if (!span[i].Removed && span[i].Target == target)
                Remove(ref span[i]);
        }
    }

    /// <summary>Fires every call that is due; calls scheduled while firing wait for a later frame.</summary>
    public void FireDue()
    {
        double now = _engine.Time.TimeAsDouble + Routines.RoutineScheduler.TimeEpsilon;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = _calls[i];
            if (entry.Removed || entry.Due > now)
                continue;
            // Taken afresh for each entry, because a callback that schedules may make the list
            // grow into a new array.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
            // Marked before the call, so a callback that throws is not repeated and one that
            // cancels does not count this entry twice.
            Remove(ref span[i]);
            if (entry.Target.DestroyedFlag)
                continue;
            try
            {
                entry.Call(entry.Target);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
        if (_removalsPending)
            _calls.RemoveAll(static e => e.Removed);
        _removalsPending = false;
    }

    private void Remove(ref Entry entry)
    {
        entry.Removed = true;
        entry.Target.DelayedCallCount--;
        _removalsPending = true;
    }

    private static Action<Behaviour>? Lookup(Type type, string name)
    {
        // Climbs one declared level at a time, since reflection on a derived type does not return
        // private methods of its bases. The most derived void match wins.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
                return (Action<Behaviour>)s_bind.MakeGenericMethod(t).Invoke(null, [m])!;
        }
        return null;
    }

    private static Action<Behaviour> Bind<T>(MethodInfo method) where T : Behaviour
    {
        var typed = method.CreateDelegate<Action<T>>();
        // The cast holds because T is the target's own type or one of its bases.
        return b => typed((T)b);
    }
}
