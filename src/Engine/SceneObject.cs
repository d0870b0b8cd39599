/*
 * Holds the tree of objects that a scene is built from, with each node's active flag, parent link,
 * child order and components, and answers component searches over it. Outside an engine, flipping
 * the flag, reparenting or adding a component changes data alone; inside one, the same calls also
 * notify the engine's Lifecycle and activate or deactivate what is affected. SetParent is the main
 * path for moving and creating children: it unlinks the object, links it in its new place,
 * restores its world placement, then compares its active state before and after. Component
 * searches skip those flagged as destroyed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tilvo.Engine;

/// <summary>
/// A node of a scene: name, own active flag, parent, ordered children and components. Built detached (as a scene
/// file would be read), it comes alive when its scene is loaded or it is spawned into a running engine.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameEngine? Engine;
    /// <summary>
    /// Set on roots only: Detach clears it before a root becomes a child, so a child reaches its
    /// scene through Root.
    /// </summary>
    internal Scene? OwnerScene;
    internal bool DestroyedFlag;
    internal bool PendingDestroy;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform { OwnerObject = this };
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Scene? Scene => Root.OwnerScene;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
                o = o.Parent;
            return o;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all ancestors active, and part of a running engine.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Engine is null || DestroyedFlag)
                return false;
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf)
                    return false;
            }
            return true;
        }
    }

    public bool IsAlive => !DestroyedFlag;

    /// <summary>
    /// A destroyed object can still be referenced, so a null test alone does not tell whether it is
    /// usable.
    /// </summary>
    public static bool Alive([NotNullWhen(true)] SceneObject? o) => o is not null && !o.DestroyedFlag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        // With no engine there is nothing to notify; the flag is read when the scene is loaded and
        // its active roots are activated.
        if (Engine is null)
        {
            _activeSelf = value;
            return;
        }
        // Under an inactive parent the flag is stored but the object's effective state stays
        // inactive, so neither Activate nor Deactivate may run.
        bool parentActive = Parent is null || Parent.ActiveInHierarchy;
        _activeSelf = value;
        Engine.Lifecycle.HierarchyChanged();
        if (!parentActive || DestroyedFlag)
            return;
        if (value)
            Engine.Lifecycle.Activate(this);
        else
            Engine.Lifecycle.Deactivate(this);
    }

    // ---- hierarchy ----

    /// <summary>Makes this a child of <paramref name="parent"/> (null: a root of the active scene).
    /// Keeps the world placement unless <paramref name="keepWorld"/> is false.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        // A root passed null also stops here, so it stays in its own scene even when another one
        // is active.
        if (parent == Parent)
            return;
        // Walks up from the new parent, which also catches parenting an object to itself. It runs
        // before anything is unlinked, so a refused call leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }

        // Has to be read while the old parent is still linked, because the world placement depends
        // on it.
        Vector3Placement world = default;
        if (keepWorld)
            world = new Vector3Placement(Transform.Position, Transform.Rotation, Transform.LossyScale);

        // Taken before the move and compared with nowActive at the end: going from one active
        // parent to another activates nothing again, while going from an active to an inactive one
        // deactivates.
        bool wasActive = ActiveInHierarchy;
        var oldEngine = Engine;
        // Its old placement was under another parent, so there is nothing to slide from: it is drawn where it lands.
        Transform.Snap();
        Detach();
        if (parent is not null)
        {
            parent._children.Add(this);
            Parent = parent;
            if (parent.Engine is not null && Engine is null)
                parent.Engine.Attach(this);
        }
        else if (oldEngine is not null)
        {
            // Without a parent or an engine the object simply stays a detached root that belongs
            // to no scene.
            oldEngine.AddRoot(this, oldEngine.Scenes.ActiveScene);
        }

        Transform.MarkDirty();
        if (keepWorld)
        {
            // Written back only once the new parent is linked, so the same world values are
            // resolved against it.
            Transform.Position = world.Position;
            Transform.Rotation = world.Rotation;
            Transform.SetLossyScale(world.Scale);
        }

        var engine = Engine ?? oldEngine;
        if (engine is null)
            return;
        engine.Lifecycle.HierarchyChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive)
            engine.Lifecycle.Deactivate(this);
        else if (!wasActive && nowActive)
            engine.Lifecycle.Activate(this);
    }

    /// <summary>Moves this object to the given position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? OwnerScene?.RootList;
        if (list is null)
            return;
        list.Remove(this);
        // The index counts siblings without this object, as it was removed first. With A, B, C,
        // moving A to 5 leaves B, C, clamps 5 to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Engine?.Lifecycle.HierarchyChanged();
    }

    /// <summary>
    /// Gives 0 for a detached root, which has no sibling list.
    /// </summary>
    public int GetSiblingIndex() => (Parent?._children ?? OwnerScene?.RootList)?.IndexOf(this) ?? 0;

    private void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else if (OwnerScene is not null)
        {
            OwnerScene.RootList.Remove(this);
            OwnerScene = null;
        }
    }

    internal void DetachForDestroy() => Detach();

    /// <summary>
    /// Links the two without a cycle check, engine attachment or notification; the child must not
    /// have a parent or scene yet, since no old list is updated.
    /// </summary>
    internal void AddChildDetached(SceneObject child)
    {
        _children.Add(child);
        child.Parent = this;
    }

    /// <summary>Creates a child object (scene building or at run time).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        // The new transform is taken as local to this parent. If the parent is in an engine, this
        // call also attaches the child and activates it when the parent is active.
        child.SetParent(this, keepWorld: false);
        return child;
    }

    /// <summary>
    /// Looks at direct children only and returns the first exact match in sibling order.
    /// </summary>
    public SceneObject? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.Name == childName)
                return c;
        }
        return null;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already added one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added to '{Name}' as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (DestroyedFlag)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // The owner is set before activation, so the behaviour can reach its object from its first
        // step.
        component.OwnerObject = this;
        _components.Add(component);
        if (component is Behaviour learned)
            Lifecycle.Learn(learned);
        if (Engine is not null)
        {
            Engine.Lifecycle.HierarchyChanged();
            if (ActiveInHierarchy && component is Behaviour b)
                Engine.Lifecycle.ActivateBehaviour(b);
        }
        return component;
    }

    internal void RemoveComponentInstance(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
                return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
                results.Add(t);
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            // Skips an inactive ancestor but keeps climbing: with an active root, an inactive
            // middle and an active leaf, a search from the leaf tests only the root's components.
            if (!includeInactive && !o.IsActiveForQuery())
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth first, parent before children, siblings in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForQuery())
            return null;
        var found = GetComponent<T>();
        if (found is not null)
            return found;
        foreach (var child in _children)
        {
            // The child's own flag is enough here, as everything above it has already passed.
            if (!includeInactive && !child._activeSelf)
                continue;
            found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> in the same order as <see cref="GetComponentInChildren{T}"/>; allocates nothing once the list has grown.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in Collect, which calls itself for each child and appends to the
        // same list.
        results.Clear();
        if (!includeInactive && !IsActiveForQuery())
            return;
        Collect(results, includeInactive);
    }

    private void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
                results.Add(t);
        }
        foreach (var child in _children)
        {
            if (includeInactive || child._activeSelf)
                child.Collect(results, includeInactive);
        }
    }

    // Detached objects (scene under construction) answer by their own flags.
    private bool IsActiveForQuery()
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!o._activeSelf)
                return false;
        }
        // Unlike ActiveInHierarchy, this does not ask for an engine.
        return !DestroyedFlag;
    }

    /// <summary>
    /// Changes the flag without notifying or activating anything; that is left to the caller.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>
    /// The live list itself, which RenderList walks by index every frame.
    /// </summary>
    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;

    private readonly record struct Vector3Placement(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale);
}
