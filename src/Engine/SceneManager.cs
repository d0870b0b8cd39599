namespace Tilvo.Engine;

/// <summary>
/// Registered scenes (by build index and name) and the ones loaded now. Every load builds a fresh scene from its
/// builder. Objects kept alive across loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, (string Name, Func<Scene> Build)> _byIndex = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    internal readonly List<Scene> LoadedList = new();
    private Scene? _active;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("KeptAcrossLoads") { IsLoaded = true };
        LoadedList.Add(Persistent);
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Where new and cloned root objects go: the scene loaded last in place of the others.</summary>
    public Scene ActiveScene => _active ?? Persistent;

    public IReadOnlyList<Scene> Loaded => LoadedList;

    /// <summary>
    /// Names a scene and how to build it. The builder only makes objects and sets their data, as a scene file would:
    /// for an asynchronous load it runs on a worker while frames go on, so it must not touch a running engine.
    /// </summary>
    public void Register(int buildIndex, string name, Func<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (_byIndex.ContainsKey(buildIndex) || _byName.ContainsKey(name))
            throw new InvalidOperationException($"A scene with index {buildIndex} or name '{name}' is already registered.");
        _byIndex[buildIndex] = (name, build);
        _byName[name] = buildIndex;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public int IndexOf(string name) =>
        _byName.TryGetValue(name, out var i) ? i : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    /// <summary>Builds a registered scene without loading it (tests check that every scene builds).</summary>
    public Scene Build(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"No scene with build index {buildIndex} is registered.", nameof(buildIndex));
        return Build(entry, buildIndex);
    }

    private static Scene Build((string Name, Func<Scene> Build) entry, int buildIndex)
    {
        var scene = entry.Build();
        scene.BuildIndex = buildIndex;
        scene.Name = entry.Name;
        return scene;
    }

    /// <summary>Replaces every loaded scene (but the kept objects) with this one, now. For start-up and tests.</summary>
    public Scene LoadNow(int buildIndex)
    {
        UnloadAllButPersistent();
        var scene = Build(buildIndex);
        _active = scene;
        Load(scene);
        return scene;
    }

    public Scene LoadNow(string name) => LoadNow(IndexOf(name));

    /// <summary>Loads an already built scene in place of the others, now.</summary>
    public void LoadNow(Scene scene)
    {
        UnloadAllButPersistent();
        _active = scene;
        Load(scene);
    }

    /// <summary>Asks for a scene in place of the current ones at the scene-load point of a later frame.</summary>
    public SceneLoadOperation LoadLater(int buildIndex) => Enqueue(buildIndex, additive: false);

    /// <summary>Asks for a scene beside the loaded ones; done a frame or more later, never inside this call.</summary>
    public SceneLoadOperation LoadAdditiveAsync(int buildIndex) => Enqueue(buildIndex, additive: true);

    // A scene's building only sets data on objects that belong to no engine yet, so it runs on a worker from the
    // request on while the frames go on; the scene-load point waits for it if need be, so the frame a load lands
    // in never depends on how long the building took.
    private SceneLoadOperation Enqueue(int buildIndex, bool additive)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"No scene with build index {buildIndex} is registered.", nameof(buildIndex));
        var op = new SceneLoadOperation(buildIndex, additive, _engine.Time.FrameCount)
        {
            Building = Task.Run(() => Build(entry, buildIndex)),
        };
        _pending.Add(op);
        return op;
    }

    internal void AdvancePending()
    {
        if (_pending.Count == 0)
            return;
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestFrame >= frame)
                continue;
            _pending.RemoveAt(i--);
            var scene = op.Building!.GetAwaiter().GetResult();
            if (!op.Additive)
            {
                UnloadAllButPersistent();
                _active = scene;
            }
            Load(scene);
            op.Scene = scene;
            op.IsDone = true;
        }
    }

    /// <summary>Moves a root object (or the root of the given object) into the scene that is never unloaded.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.OwnerScene == Persistent || root.Engine is null)
            return;
        root.OwnerScene?.RootList.Remove(root);
        root.OwnerScene = Persistent;
        Persistent.RootList.Add(root);
        _engine.Lifecycle.HierarchyChanged();
    }

    private void Load(Scene scene)
    {
        if (scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is already loaded.");
        scene.IsLoaded = true;
        LoadedList.Add(scene);
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            _engine.Attach(roots[i]);
        _engine.Lifecycle.HierarchyChanged();
        // Snapshot: creation steps may add roots, which are activated by their own spawn call.
        var snapshot = roots.ToArray();
        foreach (var root in snapshot)
        {
            if (root.ActiveInHierarchy)
                _engine.Lifecycle.Activate(root);
        }
    }

    private void UnloadAllButPersistent()
    {
        for (int i = LoadedList.Count - 1; i >= 0; i--)
        {
            var scene = LoadedList[i];
            if (scene == Persistent)
                continue;
            foreach (var root in scene.RootList.ToArray())
                _engine.Lifecycle.DestroyObjectNow(root);
            scene.IsLoaded = false;
            LoadedList.RemoveAt(i);
        }
        _active = null;
        _engine.Lifecycle.HierarchyChanged();
    }
}
