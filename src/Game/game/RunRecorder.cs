using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Keeps a record of every run as it is played (<see cref="RunRecord"/>): the path's plan and reset step from its
/// generator, the start, each tap, each change of the clock from the reset on, and the outcome. When a run has ended
/// its record is told to <see cref="OnRunRecorded"/>. Recording allocates nothing once the buffers have grown to the
/// longest run so far.
/// </summary>
/// <remarks>
/// A moment is stamped with the step being played and whether the hero has moved in it yet, which is all a replay
/// needs to put it back in the same place. The clock's changes are followed at all times, since the path is laid on
/// the run's clock before the run starts; a few dozen of them are kept from before a start.
/// </remarks>
public sealed class RunRecorder : SingletonBehaviour<RunRecorder>
{
    private const int ChangesKept = 64;

    [SerializeField] private Onboarding? _onboarding;

    private readonly RunRecord _record = new();
    private readonly HandlerList _onRunRecorded = new();
    // The clock's latest changes as (absolute step from which it holds, scale, holds), oldest first, in a ring.
    private readonly RunRecord.SpeedChange[] _changes = new RunRecord.SpeedChange[ChangesKept];
    private int _changeCount;
    private int _changeNext;
    private float _scaleBefore = 1f;
    private RunSpeed.Hold _holdsBefore;
    private int _planStep;
    private bool _recording;
    private bool _whole;

    private readonly Action _onScaleChange;
    private readonly Action _onTap;
    private readonly RunEventHandlers _runEvents;

    public RunRecorder()
    {
        _onScaleChange = OnScaleChangeHandler;
        _onTap = OnTapHandler;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
    }

    /// <summary>Raised at the end of each run whose record is whole; <see cref="Last"/> holds it until the next start.</summary>
    public event Action OnRunRecorded { add => _onRunRecorded.Add(value); remove => _onRunRecorded.Remove(value); }

    /// <summary>The record of the run being played, or of the last one.</summary>
    public RunRecord Last => _record;

    /// <summary>A run is being recorded now.</summary>
    public bool Recording => _recording;

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
        if (RunSpeed.Instance is { } speed)
        {
            _scaleBefore = speed.Scale;
            speed.OnScaleChange += _onScaleChange;
        }
    }

    protected override void OnDestroyed()
    {
        _runEvents.Unsubscribe();
        base.OnDestroyed();
    }

    private static PlayerController Hero => GameManager.Instance!.PlayerController;

    private RunRecord.Stamp Now() => new(Time.FrameCount - _planStep, Hero.SteppedThisStep);

    private void OnStartGame()
    {
        var game = GameManager.Instance!;
        _record.Clear();
        if (game.PathGenerator is not IPathGenerator path)
        {
            _recording = false;
            return;
        }
        _recording = true;
        _whole = true;
        _planStep = path.PlanStep;
        _record.Rules = RunRules.Version;
        _record.Path = path is OpenPathController ? RunRecord.OpenPath : RunRecord.ClassicPath;
        _record.Plan = path.Plan;
        _record.Onboarding = _onboarding is { ForThisPlayer: true };
        _record.Start = Now();
        CopyChangesSinceReset();
        Hero.OnChangeDirection += _onTap;
    }

    private void OnEndGame()
    {
        var game = GameManager.Instance!;
        Hero.OnChangeDirection -= _onTap;
        if (!_recording)
            return;
        _recording = false;
        _record.End = Now();
        _record.EndedBy = game.LeavingRun ? RunRecord.Ending.Left : Hero.CrashKind;
        _record.Score = ScoreManager.Instance!.CurrentScore;
        _record.Gems = Hero.GemsThisRun;
        if (_whole)
            _onRunRecorded.Raise();
    }

    // A continued run is not one run from one reset any more.
    private void OnContinueGame() => _whole = false;

    private void OnResetGame()
    {
        Hero.OnChangeDirection -= _onTap;
        _recording = false;
    }

    private void OnTapHandler() => _record.AddTap(Now());

    private void OnScaleChangeHandler()
    {
        var speed = RunSpeed.Instance!;
        var change = new RunRecord.SpeedChange(Time.FrameCount + 1, speed.Scale, speed.Holds);
        if (_recording)
            _record.AddSpeed(change with { Step = change.Step - _planStep });
        if (_changeCount == ChangesKept)
        {
            var oldest = _changes[_changeNext];
            _scaleBefore = oldest.Scale;
            _holdsBefore = oldest.Holds;
        }
        else
        {
            _changeCount++;
        }
        _changes[_changeNext] = change;
        _changeNext = (_changeNext + 1) % ChangesKept;
    }

    // The clock as it went from the reset to now: the scale in force at the step after the reset (the reset's own
    // step was timed before it), then every change since.
    private void CopyChangesSinceReset()
    {
        int oldest = (_changeNext - _changeCount + ChangesKept) % ChangesKept;
        float scale = _scaleBefore;
        var holds = _holdsBefore;
        int i = 0;
        for (; i < _changeCount; i++)
        {
            var c = _changes[(oldest + i) % ChangesKept];
            if (c.Step > _planStep + 1)
                break;
            scale = c.Scale;
            holds = c.Holds;
        }
        // The ring lost what happened just after the reset: the record could not be played back the same.
        if (i == 0 && _changeCount == ChangesKept)
            _whole = false;
        _record.AddSpeed(new RunRecord.SpeedChange(1, scale, holds));
        for (; i < _changeCount; i++)
        {
            var c = _changes[(oldest + i) % ChangesKept];
            _record.AddSpeed(c with { Step = c.Step - _planStep });
        }
    }
}
