using System.Buffers;

namespace Tilvo.Engine.Events;

/// <summary>Like <see cref="HandlerList"/>, for events that pass one value.</summary>
public sealed class HandlerList<T>
{
    private static readonly Action<T> s_empty = static _ => { };

    private readonly List<Action<T>> _handlers = new(4) { s_empty };

    public int Count => _handlers.Count;

    /// <summary>Drops every handler but the initial empty one (a process that runs several games in turn, like a test run).</summary>
    public void Clear() => _handlers.RemoveRange(1, _handlers.Count - 1);

    public void Add(Action<T>? handler)
    {
        if (handler is not null)
            _handlers.Add(handler);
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
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(n);
        _handlers.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
                snapshot[i](value);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}
