namespace Tilvo.Engine;

/// <summary>A set of root objects loaded together. Scene-building code fills one, then the engine loads it.</summary>
public sealed class Scene(string name, int buildIndex = -1)
{
    internal readonly List<SceneObject> RootList = new();

    public string Name { get; internal set; } = name;

    public int BuildIndex { get; internal set; } = buildIndex;

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Adds a new root object while the scene is being built.</summary>
    public SceneObject Create(string name)
    {
        if (IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is loaded; create objects through the engine.");
        var obj = new SceneObject(name);
        Add(obj);
        return obj;
    }

    /// <summary>Adds a detached root (for example a template built elsewhere) while the scene is being built.</summary>
    public void Add(SceneObject root)
    {
        if (root.Parent is not null || root.OwnerScene is not null || root.Engine is not null)
            throw new InvalidOperationException($"'{root.Name}' already belongs to a hierarchy.");
        if (IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is loaded; spawn objects through the engine.");
        root.OwnerScene = this;
        RootList.Add(root);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
