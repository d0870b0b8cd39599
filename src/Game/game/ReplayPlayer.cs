using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Plays a recorded run again on the playfield: it resets the path from the record's plan, starts the run, taps and
/// leaves at the recorded moments and gives every step the clock the record says. The run is shown, not played
/// (<see cref="RunSetup.Watching"/>): it keeps nothing. The run itself plays by the game's own rules, so the outcome
/// is the game's, and <see cref="Reproduced"/> tells whether it is the recorded one.
/// </summary>
/// <remarks>
/// The player must be the first behaviour of the playfield to step, ahead of the hero: a moment stamped before the
/// hero's move is put back at the start of its step, one stamped after it at the end of its step (after-frame),
/// where each came from in the run recorded. A run that has not ended some way past its recorded end counts as not
/// reproduced (<see cref="Overdue"/>).
/// </remarks>
public sealed class ReplayPlayer : SingletonBehaviour<ReplayPlayer>
{
    public enum Phase
    {
        Idle = 0,
        /// <summary>Asked to play; the path is reset at the start of the next step.</summary>
        Starting = 1,
        /// <summary>The path is being laid and the run is yet to start, or the run is under way.</summary>
        Playing = 2,
        /// <summary>The run has ended (it may still be falling).</summary>
        Ended = 3,
    }

    // Steps past the recorded end after which a run still going has gone its own way.
    private const int Grace = 120;

    private readonly RunRecord _record = new();
    private readonly HandlerList _onEnded = new();
    private readonly Action _onEndGame;
    private Phase _phase;
    private int _resetStep;
    private int _nextTap;
    private bool _started;

    public ReplayPlayer() => _onEndGame = OnEndGameHandler;

    /// <summary>Raised when the replayed run has ended, as it did or otherwise.</summary>
    public event Action OnEnded { add => _onEnded.Add(value); remove => _onEnded.Remove(value); }

    public Phase Current => _phase;

    /// <summary>The record being played (a copy of the one given).</summary>
    public RunRecord Record => _record;

    /// <summary>Steps since the replay's reset.</summary>
    public int Step => _phase is Phase.Playing or Phase.Ended ? Time.FrameCount - _resetStep : 0;

    /// <summary>The run should have ended by now and has not.</summary>
    public bool Overdue => _phase == Phase.Playing && Step > _record.End.Step + Grace;

    /// <summary>Whether the run came out as recorded; asked once it has ended.</summary>
    public bool Reproduced => _phase == Phase.Ended && RunRecorder.Instance is { } recorder && recorder.Last.SameOutcome(_record);

    /// <summary>
    /// Plays <paramref name="record"/> from the next step on (copied, so the caller may reuse it). From here until
    /// <see cref="Stop"/> every run is only shown.
    /// </summary>
    public void Play(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.CopyTo(_record);
        RunSetup.Instance!.Watching = true;
        _phase = Phase.Starting;
    }

    /// <summary>
    /// Ends the replay where it is: the run, if going, ends as if left, and the clock goes back to the game's
    /// reasons. The run stays one only shown until the caller says otherwise (<see cref="RunSetup.Watching"/>), so
    /// the playfield can be reset first.
    /// </summary>
    public void Stop()
    {
        if (_phase == Phase.Idle)
            return;
        var game = GameManager.Instance!;
        _phase = Phase.Idle;
        GameManager.OnEndGame -= _onEndGame;
        if (game.RunInProgress)
            game.LeaveGame();
        RunSpeed.Instance?.StopFollowing();
    }

    protected override void OnFrame()
    {
        if (_phase == Phase.Starting)
            Begin();
        if (_phase != Phase.Playing)
            return;
        int step = Step;
        Act(step, afterMove: false);
        // Read as the next step begins.
        var next = _record.ScaleAt(step + 1);
        var holds = HoldsAt(step + 1);
        var speed = RunSpeed.Instance!;
        if (!speed.Following || speed.Scale != next || speed.Holds != holds)
            speed.Follow(next, holds);
    }

    protected override void OnAfterFrame()
    {
        if (_phase == Phase.Playing)
            Act(Step, afterMove: true);
    }

    private void Begin()
    {
        var game = GameManager.Instance!;
        _phase = Phase.Playing;
        _resetStep = Time.FrameCount;
        _nextTap = 0;
        _started = false;
        GameManager.OnEndGame -= _onEndGame;
        GameManager.OnEndGame += _onEndGame;
        RunSetup.Instance!.PlanNext(_record.Plan);
        game.ResetGame();
    }

    private void Act(int step, bool afterMove)
    {
        var here = new RunRecord.Stamp(step, afterMove);
        if (!_started)
        {
            if (_record.Start != here)
                return;
            _started = true;
            GameManager.Instance!.StartGame();
        }
        var taps = _record.Taps;
        while (_nextTap < taps.Length && taps[_nextTap] == here)
        {
            _nextTap++;
            InputManager.Instance!.TapScreenButton();
        }
        if (_record.EndedBy == RunRecord.Ending.Left && _record.End == here && GameManager.Instance!.PlayerController.IsMoving)
            GameManager.Instance.LeaveGame();
    }

    private RunSpeed.Hold HoldsAt(int step)
    {
        var holds = RunSpeed.Hold.None;
        foreach (var change in _record.Speed)
        {
            if (change.Step > step)
                break;
            holds = change.Holds;
        }
        return holds;
    }

    private void OnEndGameHandler()
    {
        if (_phase != Phase.Playing)
            return;
        _phase = Phase.Ended;
        GameManager.OnEndGame -= _onEndGame;
        _onEnded.Raise();
    }
}
