using System.Runtime.CompilerServices;
using Tilvo.Engine;

namespace Tilvo.Platform;

/// <summary>
/// One stand-in object per running engine. A process may run several games in turn (the test suites do), and each
/// must meet fresh services; the table lets go of a stand-in together with its engine.
/// </summary>
internal static class EngineLocal<T> where T : class
{
    private static readonly ConditionalWeakTable<GameEngine, T> s_table = new();

    public static T Get(GameEngine engine, Func<GameEngine, T> create)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (s_table.TryGetValue(engine, out var existing))
            return existing;
        var made = create(engine);
        s_table.AddOrUpdate(engine, made);
        return made;
    }

    /// <summary>Makes the stand-in for an engine with the settings the host chose; only before anything has used one.</summary>
    public static T Install(GameEngine engine, Func<GameEngine, T> create)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (s_table.TryGetValue(engine, out _))
            throw new InvalidOperationException($"{typeof(T).Name} is already set up for this engine; install it before its first use.");
        var made = create(engine);
        s_table.AddOrUpdate(engine, made);
        return made;
    }

    public static GameEngine CurrentEngine() =>
        GameEngine.Current ?? throw new InvalidOperationException($"{typeof(T).Name} needs a running engine on this thread.");
}
