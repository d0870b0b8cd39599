namespace Tilvo.Engine;

/// <summary>
/// Plays an engine in fixed steps of real time, whatever the rate its host draws at: the host hands over the real
/// time each frame took, the driver runs the whole steps now due (one <see cref="GameEngine.Tick"/> of
/// <see cref="StepSeconds"/> each) and keeps the rest for the next frame, so drawing can show a moment between the
/// last two steps (<see cref="Fraction"/>). The window, the headless runner and tests all step the game through one.
/// </summary>
/// <remarks>
/// Time is counted in whole ticks of the host's clock, scaled by the step rate, so the count of steps never drifts
/// from the real time given however long the game runs. Input the host queues before <see cref="Advance"/> reaches
/// the game in the first step run after it; a frame that runs none keeps it for the next frame's first step.
/// </remarks>
public sealed class StepDriver
{
    public const int StepsPerSecond = 60;

    /// <summary>The game time one step plays.</summary>
    public const float StepSeconds = 1f / StepsPerSecond;

    /// <summary>
    /// Steps one frame may run at most: a long stall is not caught up in a burst that would stall the next frame in
    /// turn; below this many frames per second times the step rate the game slows rather than skipping work.
    /// </summary>
    public const int MaxStepsPerFrame = 5;

    private readonly GameEngine _engine;
    private readonly long _ticksPerSecond;
    // Real time not yet stepped, in clock ticks times the step rate: one step costs exactly _ticksPerSecond.
    private long _pending;

    /// <param name="engine">The engine to step.</param>
    /// <param name="ticksPerSecond">The rate of the clock whose ticks <see cref="Advance"/> is given.</param>
    public StepDriver(GameEngine engine, long ticksPerSecond)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(ticksPerSecond, 1);
        _engine = engine;
        _ticksPerSecond = ticksPerSecond;
    }

    /// <summary>One step's worth of the clock's ticks, rounded up: what a caller gives to make sure one step is due.</summary>
    public long TicksPerStep => (_ticksPerSecond + StepsPerSecond - 1) / StepsPerSecond;

    /// <summary>Steps this driver has run.</summary>
    public long Steps { get; private set; }

    /// <summary>How far the real time given has gone into the next step, in [0, 1): where drawing is between the last two steps.</summary>
    public float Fraction => (float)((double)_pending / _ticksPerSecond);

    /// <summary>
    /// Called just before each step with the engine's number for it (<see cref="Time.FrameCount"/> during that step):
    /// where a script or a replay queues the input that step is to see. Set once; the delegate is kept, so calling it
    /// allocates nothing.
    /// </summary>
    public Action<int>? BeforeStep { get; set; }

    /// <summary>
    /// Adds <paramref name="elapsedTicks"/> of real time and runs the steps now due, at most
    /// <see cref="MaxStepsPerFrame"/>; answers how many ran. Negative time counts as none. Stepping ends early when the
    /// game has quit or asked to.
    /// </summary>
    public int Advance(long elapsedTicks)
    {
        // More than a second is over the cap anyway; clamping first keeps the scaled sum far from overflowing.
        long elapsed = Math.Clamp(elapsedTicks, 0, _ticksPerSecond);
        _pending += elapsed * StepsPerSecond;
        int ran = 0;
        while (_pending >= _ticksPerSecond && ran < MaxStepsPerFrame && !_engine.HasQuit && !_engine.Application.QuitRequested)
        {
            _pending -= _ticksPerSecond;
            BeforeStep?.Invoke(_engine.Time.FrameCount + 1);
            _engine.Tick(StepSeconds);
            ran++;
            Steps++;
        }
        // Whole steps still due were more than the frame could run: they are dropped, and the game slows.
        _pending %= _ticksPerSecond;
        return ran;
    }
}
