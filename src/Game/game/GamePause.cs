using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The pause of a run, as a state of the game: running, paused, or counting down to the run going on again. A pause
/// holds the run (<see cref="RunSpeed"/>) and its sound; resuming counts down on real time before the run moves,
/// and taps are not the game's until it has. Leaving a paused run ends it as any run ends, and goes back to the
/// menu without a game-over card. A run also pauses when the app loses focus or goes to the background.
/// </summary>
/// <remarks>
/// Pause, resume and the end of the countdown each happen in one frame and raise one event, so a recording of the
/// run's steps can note them by step.
/// </remarks>
public sealed class GamePause : SingletonBehaviour<GamePause>
{
    public enum Phase
    {
        Running = 0,
        Paused = 1,
        CountingDown = 2,
    }

    private readonly HandlerList _onPaused = new();
    private readonly HandlerList _onCountdown = new();
    private readonly HandlerList _onResumed = new();
    private readonly RunEventHandlers _runEvents;

    [SerializeField] private float _countdownSeconds = 1.5f;
    [SerializeField] private int _countdownSteps = 3;

    private Phase _phase;
    private bool _inRun;
    private bool _leaving;
    private float _countdownLeft;

    public GamePause()
    {
        _runEvents = new RunEventHandlers(OnRunGoes, OnRunEnds, OnRunGoes, OnRunEnds);
    }

    /// <summary>Raised when a run pauses.</summary>
    public event Action OnPaused { add => _onPaused.Add(value); remove => _onPaused.Remove(value); }

    /// <summary>Raised when the countdown to going on starts.</summary>
    public event Action OnCountdown { add => _onCountdown.Add(value); remove => _onCountdown.Remove(value); }

    /// <summary>Raised when the countdown has ended and the run moves again.</summary>
    public event Action OnResumed { add => _onResumed.Add(value); remove => _onResumed.Remove(value); }

    public Phase Current => _phase;

    /// <summary>A run is going on: started or continued, not yet ended.</summary>
    public bool InRun => _inRun;

    /// <summary>Whether a tap now is the game's input: not while paused or counting down.</summary>
    public bool TakesTaps => _phase == Phase.Running;

    /// <summary>True only inside <see cref="LeaveRun"/>, while the run's end is being told.</summary>
    public bool IsLeavingRun => _leaving;

    /// <summary>Seconds of the countdown still to go; 0 unless counting down.</summary>
    public float CountdownLeft => _phase == Phase.CountingDown ? _countdownLeft : 0f;

    /// <summary>The number the countdown shows now (3, 2, 1), or 0 unless counting down.</summary>
    public int CountdownNumber =>
        _phase == Phase.CountingDown && _countdownSeconds > 0
            ? Math.Clamp((int)MathF.Ceiling(_countdownLeft / _countdownSeconds * _countdownSteps), 1, _countdownSteps)
            : 0;

    /// <summary>Pauses the run in progress (also from the countdown); false when there is none or it is paused already.</summary>
    public bool Pause()
    {
        if (!_inRun || _phase == Phase.Paused)
            return false;
        _phase = Phase.Paused;
        Speed?.SetHold(RunSpeed.Hold.Countdown, false);
        Speed?.SetHold(RunSpeed.Hold.Pause, true);
        Engine.Audio.Held = true;
        _onPaused.Raise();
        return true;
    }

    /// <summary>Starts the countdown after which the paused run goes on; false unless paused.</summary>
    public bool Resume()
    {
        if (_phase != Phase.Paused)
            return false;
        _phase = Phase.CountingDown;
        _countdownLeft = _countdownSeconds;
        // Held until the countdown ends: the run stays still while the numbers show.
        Speed?.SetHold(RunSpeed.Hold.Countdown, true);
        Speed?.SetHold(RunSpeed.Hold.Pause, false);
        Engine.Audio.Held = false;
        _onCountdown.Raise();
        if (!(_countdownLeft > 0))
            FinishCountdown();
        return true;
    }

    /// <summary>
    /// Ends the paused run as any run ends (its events once, in order, the score counted) and resets the
    /// playfield; the caller opens the menu. The run's sound stays held through its end, so no game-over cue
    /// plays for a run the player left. False unless paused.
    /// </summary>
    public bool LeaveRun()
    {
        if (_phase != Phase.Paused || GameManager.Instance is not { } game)
            return false;
        _leaving = true;
        try
        {
            game.LeaveGame();
            game.ResetGame();
        }
        finally
        {
            _leaving = false;
            Release();
        }
        return true;
    }

    protected override void OnFirstFrame() => _runEvents.Subscribe();

    protected override void OnDestroyed()
    {
        _runEvents.Unsubscribe();
        base.OnDestroyed();
    }

    // Real time: the run's own clock stands still while it is held.
    protected override void OnFrame()
    {
        if (_phase != Phase.CountingDown)
            return;
        _countdownLeft -= Time.UnscaledDeltaTime;
        if (_countdownLeft <= 0)
            FinishCountdown();
    }

    // A window in the background, or an app sent there, pauses a run in progress.
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
            Pause();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
            Pause();
    }

    private void FinishCountdown()
    {
        Release();
        _onResumed.Raise();
    }

    private void Release()
    {
        _phase = Phase.Running;
        _countdownLeft = 0;
        Speed?.SetHold(RunSpeed.Hold.Pause | RunSpeed.Hold.Countdown, false);
        Engine.Audio.Held = false;
    }

    // A run that is only shown is not the player's to pause.
    private void OnRunGoes() => _inRun = RunSetup.Keeps;

    // A run that ends some other way while held (a reset from outside) leaves nothing held behind.
    private void OnRunEnds()
    {
        _inRun = false;
        if (_phase != Phase.Running && !_leaving)
            Release();
    }

    private static RunSpeed? Speed => RunSpeed.Instance;
}
