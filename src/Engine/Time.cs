namespace Tilvo.Engine;

/// <summary>
/// The engine clock. The host's <see cref="StepDriver"/> feeds it one step of 1/60 s per tick (engine tests may feed
/// other lengths); nothing else advances it. So "frame time" in the game is the step's time, the same at any display
/// rate. The wall clock is the host's too: the system clock on the desktop, any clock a test sets.
/// </summary>
public sealed class Time
{
    // A long stall (debugger, window drag) must not teleport the game: one frame never moves more than this.
    public const float MaxFrameDelta = 1f / 3f;

    private readonly TimeProvider _wallClock;
    private float _timeScale = 1f;

    internal Time(TimeProvider wallClock) => _wallClock = wallClock;

    /// <summary>
    /// The wall clock's date and time now, in UTC; unlike frame time it may jump when the clock is set. A clock set
    /// past the last moment the runtime can represent reads as that moment.
    /// </summary>
    public DateTime UtcNow
    {
        get
        {
            try
            {
                return _wallClock.GetUtcNow().UtcDateTime;
            }
            catch (ArgumentOutOfRangeException)
            {
                return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
            }
        }
    }

    /// <summary>Scaled frame time, from the real frame time capped at <see cref="MaxFrameDelta"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real frame time, not capped and not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled time since start-up, at the start of this frame.</summary>
    public float TimeSinceStart => (float)TimeAsDouble;

    public float UnscaledTimeSinceStart => (float)UnscaledAsDouble;

    public float RealtimeSinceStartup => (float)RealtimeAsDouble;

    /// <summary>
    /// Ticks so far, the current one included: the number of the step being played. A recorder stamps a press with
    /// it, since a press reaches the game in the first step after it arrives.
    /// </summary>
    public int FrameCount { get; private set; }

    internal double TimeAsDouble { get; private set; }

    internal double UnscaledAsDouble { get; private set; }

    internal double RealtimeAsDouble { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
            realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = MathF.Min(realDelta, MaxFrameDelta) * _timeScale;
        TimeAsDouble += DeltaTime;
        UnscaledAsDouble += realDelta;
        RealtimeAsDouble += realDelta;
    }
}
