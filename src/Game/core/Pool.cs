using Tilvo.Engine;

namespace Oskel.DesignPatterns;

/// <summary>
/// Hands out released items first (last released, first out), else clones the template. It never activates, moves,
/// resets or destroys items, and keeps no record of what it handed out: callers release each item exactly once.
/// </summary>
public class Pool<T> where T : class
{
    private readonly Stack<T> _stack = new();
    private readonly T _reference;
    private readonly GameEngine _engine;

    public Pool(T reference) : this(reference, GameEngine.Current ?? throw new InvalidOperationException("A pool clones into a running engine; none is current."))
    {
    }

    public Pool(T reference, GameEngine engine)
    {
        if (reference is not SceneObject and not Component)
            throw new ArgumentException($"A pool clones scene objects or components, not {typeof(T).Name}.", nameof(reference));
        _reference = reference;
        _engine = engine;
    }

    public T Get()
    {
        if (_stack.Count > 0)
            return _stack.Pop();
        return _reference switch
        {
            SceneObject o => (T)(object)_engine.Instantiate(o),
            Component c => (T)(object)_engine.Instantiate(c),
            _ => throw new InvalidOperationException("Unreachable: checked in the constructor."),
        };
    }

    public void Release(T t) => _stack.Push(t);
}
