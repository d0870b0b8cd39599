using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Announces the four moments of a run and ties the end of a run to the hero's crash. The interface starts a run
/// through <see cref="StartGameWhenReady"/>, which holds the start until the path ahead is laid.
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    private static readonly HandlerList s_onStartGame = EventListeners.Track(new HandlerList());
    private static readonly HandlerList s_onEndGame = EventListeners.Track(new HandlerList());
    private static readonly HandlerList s_onContinueGame = EventListeners.Track(new HandlerList());
    private static readonly HandlerList s_onResetGame = EventListeners.Track(new HandlerList());

    public static event Action OnStartGame { add => s_onStartGame.Add(value); remove => s_onStartGame.Remove(value); }
    public static event Action OnEndGame { add => s_onEndGame.Add(value); remove => s_onEndGame.Remove(value); }
    public static event Action OnContinueGame { add => s_onContinueGame.Add(value); remove => s_onContinueGame.Remove(value); }
    public static event Action OnResetGame { add => s_onResetGame.Add(value); remove => s_onResetGame.Remove(value); }

    [SerializeField] private PlayerController? _playerController;
    [SerializeField] private Behaviour? _pathController;

    private readonly Action _onPlayerCrash;
    private bool _startPending;

    public GameManager() => _onPlayerCrash = OnPlayerCrashHandler;

    public PlayerController PlayerController => _playerController!;

    /// <summary>The path generator of the scene.</summary>
    internal Behaviour? PathGenerator => _pathController;

    /// <summary>Whether the path is laid far enough to start a run on (always, in a scene without a generator).</summary>
    public bool PathReady => _pathController is not IPathGenerator path || path.ReadyForRun;

    /// <summary>The path laid now is a day's path.</summary>
    public bool DailyRun => _pathController is IPathGenerator { Plan.Day: not null };

    /// <summary>A start asked for is waiting for the path.</summary>
    public bool StartPending => _startPending;

    /// <summary>
    /// Starts a run now when the path is ready, else in the first step it is; a reset before then drops the request.
    /// </summary>
    public void StartGameWhenReady()
    {
        _startPending = true;
        StartWhenReady();
    }

    // Decided from the path's state in each step, so a replayed run starts in the same step.
    protected override void OnFrame() => StartWhenReady();

    private void StartWhenReady()
    {
        if (!_startPending || !PathReady)
            return;
        // A run counts for the day it starts on: a day's path laid just before midnight is laid again for the new day.
        if (_pathController is IPathGenerator { Plan.Day: { } day } && day != DailyPath.Today(Engine) && RunSetup.Instance is { } setup)
        {
            setup.PlanNext(DailyPath.PlanFor(DailyPath.Today(Engine)));
            ResetGame();
            _startPending = true;
            return;
        }
        _startPending = false;
        StartGame();
    }

    /// <summary>Lays the day's path and starts a run on it once it is laid.</summary>
    public void StartDailyWhenReady()
    {
        RunSetup.Instance?.PlanNext(DailyPath.PlanFor(DailyPath.Today(Engine)));
        ResetGame();
        StartGameWhenReady();
    }

    public void StartGame()
    {
        RunInProgress = true;
        PlayerController.OnCrashing += _onPlayerCrash;
        s_onStartGame.Raise();
    }

    public void EndGame()
    {
        RunInProgress = false;
        s_onEndGame.Raise();
    }

    /// <summary>A run has started (or continued) and not yet ended.</summary>
    public bool RunInProgress { get; private set; }

    /// <summary>Resumes the run that just ended from the hero's last tile.</summary>
    public void ContinueGame()
    {
        RunInProgress = true;
        PlayerController.OnCrashing += _onPlayerCrash;
        s_onContinueGame.Raise();
    }

    public void ResetGame()
    {
        _startPending = false;
        RunInProgress = false;
        s_onResetGame.Raise();
    }

    /// <summary>
    /// Ends the run in progress for a player who leaves it (from the pause): as a crash ends it, the crash handler
    /// detached first so nothing ends the run twice, then the end event, which counts the score as any run's.
    /// </summary>
    public void LeaveGame()
    {
        LeavingRun = true;
        try
        {
            OnPlayerCrashHandler();
        }
        finally
        {
            LeavingRun = false;
        }
    }

    /// <summary>True only inside <see cref="LeaveGame"/>, while the end of the run the player left is told.</summary>
    public bool LeavingRun { get; private set; }

    private void OnPlayerCrashHandler()
    {
        // Detach first so one crash ends the run exactly once.
        PlayerController.OnCrashing -= _onPlayerCrash;
        EndGame();
    }
}
