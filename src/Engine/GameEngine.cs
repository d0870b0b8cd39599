using Tilvo.Engine.Audio;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.Physics;
using Tilvo.Engine.Randomness;
using Tilvo.Engine.Routines;
using Tilvo.Engine.Serialization;
using Tilvo.Engine.Storage;
using Tilvo.Engine.UI;

namespace Tilvo.Engine;

/// <summary>
/// One running game: its scenes, clock, input, randomness and stores. The host (window, headless runner, test)
/// plays it through a <see cref="StepDriver"/>, which calls <see cref="Tick"/> once per step of 1/60 s; engine tests
/// also tick it with frame times of their own.
/// </summary>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? t_current;

    internal readonly Lifecycle Lifecycle;
    internal readonly RoutineScheduler Routines;
    internal readonly DelayedCallScheduler DelayedCalls;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        string dataFolder = DataFolder.Resolve(options.ApplicationId, options.DataFolder);
        string? logFile = options.LogToFile ? Path.Combine(dataFolder, "logs", "tilvo.log") : null;
        Log = options.LogToConsole || !options.LogProblemsToConsole
            ? new Log(logFile, options.LogToConsole)
            : new Log(logFile, null, Console.Error);
        Time = new Time(options.WallClock ?? TimeProvider.System);
        Input = new InputState();
        Random = options.Seed is int seed ? new RandomNumbers(seed) : new RandomNumbers();
        Preferences = new Preferences(Path.Combine(dataFolder, "preferences.json"), Log);
        Application = new Application(options.ApplicationId, dataFolder, options.Platform, Input, Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
        t_current = this;
    }

    /// <summary>The engine last created or ticked on this thread; static game code (facades, save helpers) reaches it here.</summary>
    public static GameEngine? Current => t_current;

    public EngineOptions Options { get; }
    public Log Log { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public RandomNumbers Random { get; }
    public Preferences Preferences { get; }
    public Application Application { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio => field ??= new AudioSystem(Time, Log);
    public UiSystem Ui => field ??= new UiSystem(this);

    /// <summary>Made on first use (the first collider or query); from then on its step runs in the physics slot of each frame.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (field is null)
            {
                field = new PhysicsWorld(Log);
                PhysicsStep = field.Step;
            }
            return field;
        }
    }

    public bool HasQuit { get; private set; }

    /// <summary>Routines running now (for tests and leak checks).</summary>
    public int RunningRoutineCount => Routines.RunningCount;

    /// <summary>
    /// One step (what the engine's Parts call a frame). The order is fixed and written only here:
    /// input snapshot → pending first-frame steps → physics → pointer events of the interface → per-frame steps → delayed calls, routines,
    /// first-frame steps of what was created this frame → pending scene loads → after-frame steps → deferred destruction.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        if (HasQuit)
            return;
        t_current = this;
        Time.Advance(realDeltaSeconds);
        Input.BeginFrame();
        Lifecycle.DrainStarts();
        PhysicsStep?.Invoke();
        Ui.Dispatch();
        Lifecycle.RunFramePass();
        DelayedCalls.FireDue();
        Routines.Resume();
        Lifecycle.DrainStarts();
        Scenes.AdvancePending();
        Lifecycle.RunAfterFramePass();
        Lifecycle.FlushDestroyed();
    }

    /// <summary>Filled in by the physics world: its step runs in the physics slot of the frame.</summary>
    internal Action? PhysicsStep;

    /// <summary>Sends the quit notification, then disables and destroys everything. The engine ticks no more.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        t_current = this;
        HasQuit = true;
        Lifecycle.Quit();
    }

    public void NotifyFocus(bool focused)
    {
        t_current = this;
        Lifecycle.Broadcast(focused, focus: true);
    }

    public void NotifyPause(bool paused)
    {
        t_current = this;
        Lifecycle.Broadcast(paused, focus: false);
    }

    // ---- objects ----

    /// <summary>Puts a detached root object into the active scene; it comes alive now if active.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        if (root.Engine is not null || root.Parent is not null || root.OwnerScene is not null)
            throw new InvalidOperationException($"'{root.Name}' is already in a hierarchy.");
        AddRoot(root, Scenes.ActiveScene);
        Attach(root);
        Lifecycle.HierarchyChanged();
        if (root.ActiveInHierarchy)
            Lifecycle.Activate(root);
        return root;
    }

    public SceneObject CreateObject(string name) => Spawn(new SceneObject(name));

    /// <summary>Copies a template's subtree as a new root with the template's world placement; its behaviours come alive inside this call.</summary>
    public SceneObject Instantiate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Spawn(Cloner.Clone(template, out _));
    }

    public T Instantiate<T>(T template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = Cloner.Clone(template.SceneObject, out var remap);
        Spawn(clone);
        return (T)remap[template];
    }

    /// <summary>Destroys at the end of the frame; objects never loaded go at once.</summary>
    public static void Destroy(SceneObject target)
    {
        if (target.Engine is { } engine)
            engine.Lifecycle.QueueDestroy(target);
        else
            target.DestroyedFlag = true;
    }

    public static void Destroy(Component target)
    {
        if (target is Transform)
            throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        if (target.OwnerObject?.Engine is { } engine)
            engine.Lifecycle.QueueDestroy(target);
        else
            target.DestroyedFlag = true;
    }

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    internal void AddRoot(SceneObject root, Scene scene)
    {
        root.OwnerScene = scene;
        scene.RootList.Add(root);
    }

    internal void Attach(SceneObject obj)
    {
        obj.Engine = this;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Attach(children[i]);
    }
}
