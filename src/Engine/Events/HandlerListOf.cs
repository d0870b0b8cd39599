namespace Tilvo.Engine.Events;

/// <summary>Like <see cref="HandlerList"/>, for events that pass one value.</summary>
public sealed class HandlerList<T>
{
    private static readonly Action<T> s_empty = static _ => { };

    private readonly List<Action<T>> _handlers = new(4) { s_empty };
    // The outermost raise's snapshot exists from the start and grows with the list, so the first raise of an event
    // (a game's first crash, minutes in) allocates nothing.
    private readonly List<Action<T>[]> _buffers = new(2) { new Action<T>[4] };
    private int _depth;

    public int Count => _handlers.Count;

    /// <summary>Drops every handler but the initial empty one (a process that runs several games in turn, like a test run).</summary>
    public void Clear() => _handlers.RemoveRange(1, _handlers.Count - 1);

    public void Add(Action<T>? handler)
    {
        if (handler is null)
            return;
        _handlers.Add(handler);
        if (_handlers.Count > _buffers[0].Length)
            _buffers[0] = new Action<T>[_handlers.Capacity];
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null)
            return;
        int i = _handlers.LastIndexOf(handler);
        if (i >= 0)
            _handlers.RemoveAt(i);
    }

    public void Raise(T value)
    {
        int n = _handlers.Count;
        // One snapshot buffer per nesting depth, kept for good: a raise inside a handler must not reuse its caller's.
        if (_depth == _buffers.Count)
            _buffers.Add(new Action<T>[Math.Max(n, 4)]);
        var snapshot = _buffers[_depth];
        if (snapshot.Length < n)
            _buffers[_depth] = snapshot = new Action<T>[n * 2];
        _handlers.CopyTo(snapshot);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
                snapshot[i](value);
        }
        finally
        {
            _depth--;
            Array.Clear(snapshot, 0, n);
        }
    }
}
