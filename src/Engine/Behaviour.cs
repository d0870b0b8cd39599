using System.Collections;
using Tilvo.Engine.Routines;

namespace Tilvo.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle steps. The engine calls them in this order, and nowhere else:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in a loaded scene (also when disabled);
/// immediately followed by <see cref="OnEnabled"/> if enabled. For a scene load every create/enable of the scene runs
/// before any first-frame step.</item>
/// <item><see cref="OnFirstFrame"/> once, after the first enable: at the start of the next frame, or — when the
/// component was created or enabled during a frame — after that frame's routines, always before its first
/// <see cref="OnFrame"/>.</item>
/// <item>Each frame: <see cref="OnFrame"/>, then routines and delayed calls, then <see cref="OnAfterFrame"/>. Only
/// types that override these are ticked.</item>
/// <item><see cref="OnDisabled"/> whenever it leaves the enabled-and-active state (synchronously, inside the call that
/// caused it); <see cref="OnEnabled"/> whenever it enters it again.</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it was destroyed, after a final
/// <see cref="OnDisabled"/>; only if <see cref="OnCreate"/> ran.</item>
/// </list>
/// Quit sends <see cref="OnQuit"/> to every created behaviour of every active object first, then disables and
/// destroys everything.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool _enabled = true;

    internal bool Created;
    internal bool EnabledActive;
    internal bool Started;
    internal bool StartQueued;
    internal int RoutineCount;
    internal int DelayedCallCount;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            OwnerObject?.Engine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => EnabledActive;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnQuit() { }
    protected virtual void OnFocusChanged(bool focused) { }
    protected virtual void OnPauseChanged(bool paused) { }
    /// <summary>In the physics step, when a solid collider of this object starts to overlap <paramref name="other"/>
    /// (one side carrying a body); again only after they have separated. Sent to disabled behaviours too.</summary>
    protected virtual void OnContactBegin(Physics.BoxCollider other) { }

    internal void RunCreate() => OnCreate();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunQuit() => OnQuit();
    internal void RunFocus(bool focused) => OnFocusChanged(focused);
    internal void RunPause(bool paused) => OnPauseChanged(paused);
    internal void RunContactBegin(Physics.BoxCollider other) => OnContactBegin(other);

    // ---- helpers that game code reaches through its component ----

    public Time Time => Engine.Time;

    /// <summary>Runs the routine's first step now; it then resumes each frame after the per-frame steps.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => EngineOrNull?.Routines.Stop(handle);

    public void StopAllRoutines() => EngineOrNull?.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method after <paramref name="seconds"/> of scaled time, even while disabled or inactive.</summary>
    public void Invoke(string methodName, float seconds) => Engine.DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelInvoke() => EngineOrNull?.DelayedCalls.CancelAll(this);

    public bool IsInvoking() => DelayedCallCount > 0;

    public SceneObject Instantiate(SceneObject template) => Engine.Instantiate(template);

    public T Instantiate<T>(T template) where T : Component => Engine.Instantiate(template);

    public void Destroy(SceneObject target) => GameEngine.Destroy(target);

    public void Destroy(Component target) => GameEngine.Destroy(target);
}
