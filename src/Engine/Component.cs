using System.Diagnostics.CodeAnalysis;
using Tilvo.Engine.Serialization;

namespace Tilvo.Engine;

/// <summary>
/// Anything attached to a scene object. Lifecycle steps live on <see cref="Behaviour"/>; this base only knows its
/// owner and offers the queries every component needs.
/// </summary>
public abstract class Component
{
    internal SceneObject? OwnerObject;
    internal bool DestroyedFlag;
    internal bool PendingDestroy;

    public SceneObject SceneObject => OwnerObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The engine that runs this component, or null while its object is only part of a scene being built.</summary>
    public GameEngine? EngineOrNull => OwnerObject?.Engine;

    public GameEngine Engine => OwnerObject?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{OwnerObject?.Name}' is not in a loaded scene.");

    /// <summary>False once destroyed; the deferred destroy only flips it at the end of the frame.</summary>
    public bool IsAlive => !DestroyedFlag && OwnerObject is not null;

    /// <summary>Liveness test that treats null and destroyed alike.</summary>
    public static bool Alive([NotNullWhen(true)] Component? c) => c is not null && c.IsAlive;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Sets a scene field by name, as a scene file would; fails at once on a misspelt name or wrong type.</summary>
    public Component SetField(string fieldName, object? value)
    {
        FieldSerializer.SetField(this, fieldName, value);
        return this;
    }

    public override string ToString() => $"{OwnerObject?.Name ?? "<detached>"} ({GetType().Name})";
}
