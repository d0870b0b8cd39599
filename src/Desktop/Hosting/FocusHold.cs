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
    private readonly long _graceTicks;
    private bool _focusSeen;
    private bool _held;
    private long _lastTick;
    private long _resumedAt;

    /// <param name="now">The clock's reading at the start.</param>
    /// <param name="ticksPerSecond">The rate of the monotonic clock every <paramref name="now"/> is read from.</param>
    public FocusHold(GameEngine engine, long now, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(ticksPerSecond, 1);
        _engine = engine;
        _lastTick = now;
        _graceTicks = (long)(ResumeGraceSeconds * ticksPerSecond);
        _resumedAt = now - _graceTicks;
    }

    public bool IsHeld => _held;

    /// <param name="focused">The window's focus now.</param>
    /// <param name="minimized">The window is minimised now.</param>
    /// <param name="now">The monotonic clock now.</param>
    public FocusStep Step(bool focused, bool minimized, long now)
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
            // The time away is not game time: the first pass back brings none.
            _lastTick = now;
            _resumedAt = now;
        }
        else if (away)
        {
            _held = true;
            _engine.Audio.Suspended = true;
            _engine.NotifyFocus(false);
            _engine.NotifyPause(true);
            return new FocusStep(FocusChange.Held, Tick: false, Elapsed: 0, SwallowPresses: false);
        }
        long elapsed = Math.Max(0, now - _lastTick);
        _lastTick = now;
        return new FocusStep(change, Tick: true, elapsed, SwallowPresses: now - _resumedAt < _graceTicks);
    }
}

internal enum FocusChange
{
    None,
    Held,
    Resumed,
}

/// <summary>One pass of the loop: run or not, how much real time (clock ticks) it brings the game, and whether new presses are the game's.</summary>
internal readonly record struct FocusStep(FocusChange Change, bool Tick, long Elapsed, bool SwallowPresses);
