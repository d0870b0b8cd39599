using System.Collections.Concurrent;
using Tilvo.Engine;

namespace Tilvo.Platform.Threading;

/// <summary>
/// Runs actions on the main loop: <see cref="Enqueue"/> from any thread, and the action runs during the update of a
/// later frame, never inside the call or the frame that queued it. Actions run in the order queued; one that throws
/// is logged and the rest still run.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static MainThreadDispatcher? s_instance;

    private readonly ConcurrentQueue<Action> _incoming = new();
    private readonly List<Action> _ready = new();

    /// <summary>
    /// The dispatcher of the running app (the last one enabled), or null when there is none. On the main loop it is
    /// only ever that engine's own; other threads get the last one enabled.
    /// </summary>
    public static MainThreadDispatcher? Instance =>
        s_instance is { IsActiveAndEnabled: true } d && (GameEngine.Current is not { } current || ReferenceEquals(d.EngineOrNull, current))
            ? d
            : null;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _incoming.Enqueue(action);
    }

    protected override void OnEnabled() => s_instance = this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    protected override void OnFrame()
    {
        if (_ready.Count == 0)
            return;
        for (int i = 0; i < _ready.Count; i++)
        {
            try
            {
                _ready[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
        _ready.Clear();
    }

    // What was queued up to the end of this frame runs in the next one; what comes later waits a frame more.
    protected override void OnAfterFrame()
    {
        while (_incoming.TryDequeue(out var action))
            _ready.Add(action);
    }
}
