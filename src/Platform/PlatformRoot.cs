using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Tilvo.Platform;

/// <summary>
/// The stand-ins' own object, as an SDK adds its own view over a game: kept across scene loads, with a canvas that
/// draws above every canvas of the game. Made on first use; the stand-ins' runtime components live on it too.
/// </summary>
public sealed class PlatformRoot : Behaviour
{
    public const string ObjectName = "Platform";

    /// <summary>Above any canvas a game scene sets up.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>The root of a running engine, made now if it has none yet.</summary>
    public static PlatformRoot Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var roots = engine.Scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsAlive && roots[i].GetComponent<PlatformRoot>() is { } found)
                return found;
        }
        var obj = new SceneObject(ObjectName);
        obj.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var root = obj.AddComponent<PlatformRoot>();
        engine.Spawn(obj);
        engine.KeepAcrossLoads(obj);
        return root;
    }

    /// <summary>The root of the engine running on this thread; stand-ins are called from the main loop only.</summary>
    public static PlatformRoot Current => Of(GameEngine.Current
        ?? throw new InvalidOperationException("No engine runs on this thread: call the platform services from the main loop."));

    /// <summary>The runtime component of one stand-in, added the first time it is asked for.</summary>
    public T Service<T>() where T : Behaviour, new() => GetComponent<T>() ?? SceneObject.AddComponent<T>();
}
