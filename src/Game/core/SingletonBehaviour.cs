using Tilvo.Engine;

namespace Oskel.DesignPatterns;

/// <summary>
/// Base of components that exist once and are reached as <c>T.Instance</c>. The last one created wins; once any
/// instance of T has been destroyed, <see cref="Instance"/> stays empty for the rest of the process.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : Behaviour
{
    private static T? s_instance;
    private static bool s_isDestroyed;

    static SingletonBehaviour() => SingletonRegistry.Add(static () =>
    {
        s_instance = null;
        s_isDestroyed = false;
    });

    public static T? Instance
    {
        get
        {
            if (s_isDestroyed)
                return null;
            return Component.Alive(s_instance) ? s_instance : null;
        }
    }

    /// <summary>Overrides call this first.</summary>
    protected override void OnCreate()
    {
        s_instance = this as T ?? throw new InvalidOperationException($"{GetType().Name} must derive from SingletonBehaviour<{GetType().Name}>.");
        Engine.KeepAcrossLoads(SceneObject);
    }

    /// <summary>Overrides call this too.</summary>
    protected override void OnDestroyed()
    {
        s_instance = null;
        s_isDestroyed = true;
    }
}
