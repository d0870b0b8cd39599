/*
 * Carries behaviours through create, enable, first frame, per-frame steps, disable and destroy,
 * using flags kept on each behaviour to decide which step is due. Activation queues newly enabled
 * behaviours, and `DrainStarts` must run their first frame before either frame pass will call
 * them. Both passes walk cached lists, rebuilt from the loaded scenes only after
 * `HierarchyChanged` has marked them stale. Destruction is queued and carried out by
 * `FlushDestroyed`. Behaviour steps go through `SafeCall`, so one that throws does not stop the
 * rest.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tilvo.Engine;

/// <summary>
/// Runs the lifecycle steps that <see cref="Behaviour"/> documents. Lists are never changed while they are walked:
/// work that arrives during a pass waits for the next one.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Static because the answer depends on the type alone, so every engine in the process can
    /// share it, from different threads too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TickKinds> s_tickKinds = new();

    private readonly GameEngine _engine;
    // Sized for a playfield of a few hundred objects, so reaching a new peak mid-game rarely allocates.
    private const int InitialCapacity = 256;

    /// <summary>
    /// `DrainStarts` swaps this list with `_startDrain`, so a start queued during a drain never
    /// lands in the list being walked.
    /// </summary>
    private List<Behaviour> _startQueue = new(InitialCapacity);
    private List<Behaviour> _startDrain = new(InitialCapacity);
    private readonly List<Behaviour> _frameList = new(InitialCapacity);
    private readonly List<Behaviour> _afterFrameList = new(InitialCapacity);
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _destroyScratch = new();
    /// <summary>
    /// True from the outset, so the first pass builds the lists.
    /// </summary>
    private bool _tickListsDirty = true;
    /// <summary>
    /// Set while a pass walks its list; it holds off a rebuild, which would clear that list under
    /// the loop.
    /// </summary>
    private bool _ticking;

    public Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Bits, so a type that overrides both steps gets 1 | 2 = 3 and goes into both lists.
    /// </summary>
    [Flags]
    private enum TickKinds { None = 0, Frame = 1, AfterFrame = 2 }

    private static TickKinds KindsOf(Type type) => s_tickKinds.GetOrAdd(type, static t =>
    {
        var kinds = TickKinds.None;
        if (Overrides(t, "OnFrame"))
            kinds |= TickKinds.Frame;
        if (Overrides(t, "OnAfterFrame"))
            kinds |= TickKinds.AfterFrame;
        return kinds;
    });

    /// <summary>
    /// Works out a behaviour type's per-frame steps when it is first added, so an object first shown mid-game (a
    /// panel's contents) costs its reflection at set-up, not in the frame that shows it.
    /// </summary>
    internal static void Learn(Behaviour b) => KindsOf(b.GetType());

    /// <summary>
    /// True when the type, or a base class between it and `Behaviour`, overrides the named
    /// parameterless method. The base definition must belong to `Behaviour`, which rules out an
    /// unrelated method that merely hides the name with `new`; the last test rules out the
    /// inherited, untouched one.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Only marks the lists, so many changes between two passes cost a single rebuild.
    /// </summary>
    public void HierarchyChanged() => _tickListsDirty = true;

    /// <summary>How many behaviours the per-frame pass walks (tests check that non-ticking types cost nothing).</summary>
    internal int FrameListCount
    {
        get
        {
            RebuildTickListsIfDirty();
            return _frameList.Count;
        }
    }

    // ---- activation ----

    /// <summary>Runs create and enable for every behaviour of an object that just became active in hierarchy, then its active children.</summary>
    public void Activate(SceneObject obj)
    {
        // Nothing was drawn of it in the step before, so there is no motion to show: it appears where it is.
        obj.Transform.SnapAt(_engine.Time.FrameCount);
        // The count is read again on each turn, so a step may add components while the loop runs.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // A create or enable step may have switched the object off; what is left then waits
            // for the next activation.
            if (!obj.ActiveInHierarchy)
                return;
            if (components[i] is Behaviour b && !b.DestroyedFlag)
                ActivateBehaviour(b);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
                return;
            var child = children[i];
            if (child.ActiveSelf)
                Activate(child);
        }
    }

    /// <summary>
    /// Create runs once, even for a behaviour that is not enabled; enabling needs the behaviour
    /// enabled, alive and on an object active in the hierarchy.
    /// </summary>
    public void ActivateBehaviour(Behaviour b)
    {
        if (!b.Created)
        {
            // Set before the call, so a step that leads back here does not run create twice, and a
            // create that throws is not tried again.
            b.Created = true;
            SafeCall(b, static x => x.RunCreate());
        }
        // Tested after create, because that step may have disabled or destroyed the behaviour.
        if (b.Enabled && !b.EnabledActive && !b.DestroyedFlag && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // Set before the step so that a behaviour disabling itself in it is seen by
        // `EnabledChanged` as enabled and gets its disable step; the test below then finds the
        // flag false and queues no start.
        b.EnabledActive = true;
        SafeCall(b, static x => x.RunEnabled());
        // `StartQueued` keeps a behaviour that is disabled and enabled again before the drain from
        // being queued twice.
        if (!b.Started && !b.StartQueued && b.EnabledActive)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>Runs disable for every enabled behaviour leaving the active state, and ends their routines.</summary>
    public void Deactivate(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
                continue;
            // Done whether or not the behaviour is enabled, and before its disable step runs.
            if (b.RoutineCount > 0)
                _engine.Routines.StopAll(b);
            if (b.EnabledActive)
            {
                b.EnabledActive = false;
                SafeCall(b, static x => x.RunDisabled());
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // A child that is off by itself was not active, so its subtree has nothing to disable.
            if (children[i].ActiveSelf)
                Deactivate(children[i]);
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        // Before create or on an inactive object nothing happens here: `ActivateBehaviour` reads
        // `Enabled` when the object becomes active.
        if (b.DestroyedFlag || !b.Created || !b.SceneObject.ActiveInHierarchy)
            return;
        if (b.Enabled && !b.EnabledActive)
        {
            Enable(b);
        }
        else if (!b.Enabled && b.EnabledActive)
        {
            b.EnabledActive = false;
            SafeCall(b, static x => x.RunDisabled());
        }
    }

    // ---- per-frame passes ----

    /// <summary>First-frame steps of everything enabled since the last drain; repeats until nothing new is queued.</summary>
    public void DrainStarts()
    {
        // If A's first frame enables B, B goes into the swapped-in list and the next round starts
        // it within the same drain.
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startDrain) = (_startDrain, _startQueue);
            for (int i = 0; i < _startDrain.Count; i++)
            {
                var b = _startDrain[i];
                // Cleared even when the entry is skipped below, so a behaviour disabled before its
                // start can be queued again when next enabled.
                b.StartQueued = false;
                if (b.Started || !b.EnabledActive || b.DestroyedFlag)
                    continue;
                b.Started = true;
                SafeCall(b, static x => x.RunFirstFrame());
            }
            _startDrain.Clear();
        }
    }

    public void RunFramePass()
    {
        // Must come before `_ticking` is set, since the rebuild refuses to run during a pass.
        RebuildTickListsIfDirty();
        _ticking = true;
        for (int i = 0; i < _frameList.Count; i++)
        {
            var b = _frameList[i];
            // The list may be out of date by now: an earlier behaviour in this pass can have
            // disabled or destroyed this one.
            if (b.EnabledActive && b.Started && !b.DestroyedFlag)
                SafeCall(b, static x => x.RunFrame());
        }
        _ticking = false;
    }

    public void RunAfterFramePass()
    {
        // Picks up hierarchy changes made during the frame pass, though a behaviour still awaiting
        // its first frame is skipped below.
        RebuildTickListsIfDirty();
        _ticking = true;
        for (int i = 0; i < _afterFrameList.Count; i++)
        {
            var b = _afterFrameList[i];
            if (b.EnabledActive && b.Started && !b.DestroyedFlag)
                SafeCall(b, static x => x.RunAfterFrame());
        }
        _ticking = false;
    }

    private void RebuildTickListsIfDirty()
    {
        // During a pass the dirty flag stays set, so the next call outside a pass does the
        // rebuild.
        if (!_tickListsDirty || _ticking)
            return;
        _tickListsDirty = false;
        _frameList.Clear();
        _afterFrameList.Clear();
        var scenes = _engine.Scenes.LoadedList;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
                CollectTicking(roots[r]);
        }
    }

    /// <summary>
    /// Adds an object's components before its children's, so the passes run parents first.
    /// `Enabled` is not tested here but in the passes, so toggling it needs no rebuild; switching
    /// an object on or off does.
    /// </summary>
    private void CollectTicking(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.DestroyedFlag)
            return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
                continue;
            var kinds = KindsOf(b.GetType());
            if ((kinds & TickKinds.Frame) != 0)
                _frameList.Add(b);
            if ((kinds & TickKinds.AfterFrame) != 0)
                _afterFrameList.Add(b);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectTicking(children[i]);
    }

    // ---- destruction ----

    public void QueueDestroy(SceneObject obj)
    {
        // Lets an object into the queue once. Until the flush it is only pending, so its steps go
        // on running.
        if (obj.PendingDestroy || obj.DestroyedFlag)
            return;
        obj.PendingDestroy = true;
        _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (c.PendingDestroy || c.DestroyedFlag)
            return;
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
    }

    /// <summary>End-of-frame destruction; objects destroyed by destruction steps go in the same pass.</summary>
    public void FlushDestroyed()
    {
        // Components go first, and the growing count takes in those queued by these steps. A
        // component queued during the object loop below waits for the next flush.
        for (int i = 0; i < _destroyComponents.Count; i++)
            DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
            DestroyObjectNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.DestroyedFlag)
            return;
        // Comes before the marking, so disable steps run while the subtree still counts as alive.
        if (obj.ActiveInHierarchy)
            Deactivate(obj);
        _destroyScratch.Clear();
        CollectSubtree(obj, _destroyScratch);
        obj.DetachForDestroy();
        // Mark the whole subtree first so destruction steps see a consistent dead subtree.
        for (int i = 0; i < _destroyScratch.Count; i++)
            _destroyScratch[i].DestroyedFlag = true;
        for (int i = 0; i < _destroyScratch.Count; i++)
        {
            var components = _destroyScratch[i].ComponentList;
            for (int c = 0; c < components.Count; c++)
                FinishComponent(components[c]);
        }
        _destroyScratch.Clear();
        HierarchyChanged();
    }

    private void DestroyComponentNow(Component c)
    {
        // A transform cannot be destroyed alone; it ends only with its object.
        if (c.DestroyedFlag || c is Transform)
            return;
        if (c is Behaviour b && b.EnabledActive)
        {
            b.EnabledActive = false;
            SafeCall(b, static x => x.RunDisabled());
        }
        FinishComponent(c);
        c.OwnerObject?.RemoveComponentInstance(c);
        HierarchyChanged();
    }

    /// <summary>
    /// Last step for a component, with no disable step of its own: callers run that first where it
    /// is due. Routines and delayed calls are ended before the destroy step, which only a behaviour
    /// that was created receives.
    /// </summary>
    private void FinishComponent(Component c)
    {
        c.DestroyedFlag = true;
        if (c is not Behaviour b)
            return;
        if (b.RoutineCount > 0)
            _engine.Routines.StopAll(b);
        if (b.DelayedCallCount > 0)
            _engine.DelayedCalls.CancelAll(b);
        b.EnabledActive = false;
        if (b.Created)
            SafeCall(b, static x => x.RunDestroyed());
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectSubtree(children[i], into);
    }

    // ---- application notifications ----

    public void Quit()
    {
        // Collected up front because quit steps may change the hierarchy. Three rounds follow, so
        // each quit step runs before this method disables or destroys anything.
        var all = new List<SceneObject>();
        var scenes = _engine.Scenes.LoadedList;
        for (int s = 0; s < scenes.Count; s++)
        {
            foreach (var root in scenes[s].RootList)
                CollectSubtree(root, all);
        }
        foreach (var obj in all)
        {
            // Inactive objects get no quit step, yet the last round still destroys them.
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (c is Behaviour { Created: true, DestroyedFlag: false } b)
                    SafeCall(b, static x => x.RunQuit());
            }
        }
        foreach (var obj in all)
        {
            // Roots only, as `Deactivate` goes down to the children itself.
            if (obj.ActiveInHierarchy && obj.Parent is null)
                Deactivate(obj);
        }
        foreach (var obj in all)
        {
            obj.DestroyedFlag = true;
            foreach (var c in obj.ComponentList.ToArray())
                FinishComponent(c);
        }
    }

    /// <summary>
    /// `focus` chooses the step and `value` is what it receives: with `focus` true it is
    /// `RunFocus(value)`, otherwise `RunPause(value)`.
    /// </summary>
    public void Broadcast(bool value, bool focus)
    {
        var scenes = _engine.Scenes.LoadedList;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
                BroadcastTo(roots[r], value, focus);
        }
    }

    /// <summary>
    /// Activity is not tested, so created behaviours on inactive or disabled objects are told as
    /// well.
    /// </summary>
    private void BroadcastTo(SceneObject obj, bool value, bool focus)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Created: true, DestroyedFlag: false } b)
            {
                if (focus)
                    SafeCall(b, value, static (x, v) => x.RunFocus(v));
                else
                    SafeCall(b, value, static (x, v) => x.RunPause(v));
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            BroadcastTo(children[i], value, focus);
    }

    // A faulty step is logged and the frame goes on, as the other components expect.
    private void SafeCall(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    /// <summary>
    /// Takes the value as an argument so the lambdas can stay static and capture nothing, which
    /// spares an allocation per call.
    /// </summary>
    private void SafeCall(Behaviour b, bool value, Action<Behaviour, bool> step)
    {
        try
        {
            step(b, value);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }
}
