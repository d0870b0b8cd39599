using Tilvo.Engine;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Whether the game runs, decided from the window's focus once per pass of the window loop, the way a phone puts an
/// app in the background. A change from focused to unfocused holds the game, until the focus returns; a window that
/// never reported focus (a virtual display without a window manager) runs. A minimised window is held whatever its
/// focus, until it is shown again. On the hold the engine is told it lost focus and was paused (so the progress is
/// saved), its audio is held, and it ticks no more; on the return it is told the reverse and goes on from where it
/// stood.
/// </summary>
internal sealed class FocusHold
{
    /// <summary>
    /// The click that brings the window back is not meant for the game (it would turn the hero mid-run): presses that
    /// begin this soon after the return are dropped, whole, with their release.
    /// </summary>
    public const double ResumeGraceSeconds = 0.15;

    private readonly GameEngine _engine;
    private bool _focusSeen;
    private bool _held;
    private double _lastTick;
    private double _resumedAt = double.NegativeInfinity;

    public FocusHold(GameEngine engine, double now)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _lastTick = now;
    }

    public bool IsHeld => _held;

    /// <param name="focused">The window's focus now.</param>
    /// <param name="minimized">The window is minimised now.</param>
    /// <param name="now">A monotonic clock in seconds.</param>
    public FocusStep Step(bool focused, bool minimized, double now)
    {
        bool away = minimized || (_focusSeen && !focused);
        if (focused)
            _focusSeen = true;
        var change = FocusChange.None;
        if (_held)
        {
            if (away)
                return default;
            _held = false;
            change = FocusChange.Resumed;
            _engine.NotifyPause(false);
            _engine.NotifyFocus(true);
            _engine.Audio.Suspended = false;
            // The time away is not game time: the first frame back is a zero step.
            _lastTick = now;
            _resumedAt = now;
        }
        else if (away)
        {
            _held = true;
            _engine.Audio.Suspended = true;
            _engine.NotifyFocus(false);
            _engine.NotifyPause(true);
            return new FocusStep(FocusChange.Held, Tick: false, Delta: 0f, SwallowPresses: false);
        }
        float delta = (float)Math.Max(0, now - _lastTick);
        _lastTick = now;
        return new FocusStep(change, Tick: true, delta, SwallowPresses: now - _resumedAt < ResumeGraceSeconds);
    }
}

internal enum FocusChange
{
    None,
    Held,
    Resumed,
}

/// <summary>One pass of the loop: tick or not, with which real frame time, and whether new presses are the game's.</summary>
internal readonly record struct FocusStep(FocusChange Change, bool Tick, float Delta, bool SwallowPresses);
