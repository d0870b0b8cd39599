using Tilvo.Engine;

namespace Tilvo.Platform;

/// <summary>
/// Delivers the stand-ins' answers on the main loop, in the per-frame pass of a later frame, the way a platform SDK
/// posts its results back to the game. Lives on the platform's root, which survives scene loads.
/// </summary>
internal sealed class StandInClock : Behaviour
{
    // Room for a busy frame's answers (a run's end can report a score and every achievement at once) from the start.
    private readonly List<Pending> _pending = new(32);

    public static StandInClock For(GameEngine engine) => PlatformRoot.Of(engine).Service<StandInClock>();

    /// <summary>
    /// Runs <paramref name="action"/> in the first frame pass at least <paramref name="frames"/> frames after this one
    /// (at least one) and at least <paramref name="seconds"/> of real time from now.
    /// </summary>
    public void Schedule(Action action, int frames = 1, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        var time = Engine.Time;
        double due = time.RealtimeSinceStartup + (float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        _pending.Add(new Pending(action, time.FrameCount + Math.Max(1, frames), due));
    }

    public int PendingCount => _pending.Count;

    protected override void OnFrame()
    {
        if (_pending.Count == 0)
            return;
        var time = Engine.Time;
        int frame = time.FrameCount;
        double now = time.RealtimeSinceStartup;
        // Answers may ask for more answers; those wait at least for the next frame anyway.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.Action is null || frame < p.Frame || now + 1e-6 < p.Due)
                continue;
            _pending[i] = default;
            try
            {
                p.Action();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
        _pending.RemoveAll(static p => p.Action is null);
    }

    private readonly record struct Pending(Action? Action, int Frame, double Due);
}
