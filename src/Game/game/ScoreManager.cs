using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>Counts the run's score by direction changes, plays the level-up cue and keeps the best score in the save record.</summary>
public sealed class ScoreManager : SingletonBehaviour<ScoreManager>
{
    private static readonly HandlerList s_onScoreChange = EventListeners.Track(new HandlerList());
    private static readonly HandlerList s_onHighScoreChange = EventListeners.Track(new HandlerList());

    public static event Action OnScoreChange { add => s_onScoreChange.Add(value); remove => s_onScoreChange.Remove(value); }
    public static event Action OnHighScoreChange { add => s_onHighScoreChange.Add(value); remove => s_onHighScoreChange.Remove(value); }

    [SerializeField] private int _pointsToAddOnNewPath = 10;
    [SerializeField] private int _pointsFactorToLevelUp = 50;
    private int _currentScore;
    private int _bestBeforeRun;

    private readonly Action _onChangeDirection;
    private readonly RunEventHandlers _runEvents;

    public ScoreManager()
    {
        _onChangeDirection = OnPlayerChangeDirectionHandler;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
    }

    public int CurrentScore => _currentScore;

    /// <summary>
    /// The run beat a best above 0 that stood when it started and is the best now. A first run's score is a best
    /// but no feat; a better best taken from the leaderboard during the run is not beaten.
    /// </summary>
    public bool IsNewBest => _bestBeforeRun > 0 && _currentScore > _bestBeforeRun && _currentScore >= SaveDataManager.Instance!.HighestScore;

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
        ThirdPartyManager.OnHighScoreLoadedCallback += UpdateHighScore;
    }

    private static PlayerController Player => GameManager.Instance!.PlayerController;

    private void OnPlayerChangeDirectionHandler()
    {
        _currentScore = SaveDataManager.SaturatingAdd(_currentScore, _pointsToAddOnNewPath);
        CheckLevelUp();
        s_onScoreChange.Raise();
    }

    private void CheckLevelUp()
    {
        int changes = _currentScore / _pointsToAddOnNewPath;
        if (changes % _pointsFactorToLevelUp == 0)
            AudioController.Instance!.PlayLevelUpSound();
    }

    private void UpdateHighScore(int score)
    {
        var save = SaveDataManager.Instance!;
        if (save.HighestScore < score)
        {
            save.HighestScore = score;
            s_onHighScoreChange.Raise();
        }
    }

    private void OnStartGame()
    {
        _bestBeforeRun = SaveDataManager.Instance!.HighestScore;
        Player.OnChangeDirection += _onChangeDirection;
    }

    private void OnContinueGame() => Player.OnChangeDirection += _onChangeDirection;

    // A run only shown is nobody's, and a day's path has a board of its own (the daily records).
    private void OnEndGame()
    {
        Player.OnChangeDirection -= _onChangeDirection;
        if (RunSetup.Keeps && !GameManager.Instance!.DailyRun)
            UpdateHighScore(_currentScore);
    }

    private void OnResetGame()
    {
        Player.OnChangeDirection -= _onChangeDirection;
        _currentScore = 0;
    }
}
