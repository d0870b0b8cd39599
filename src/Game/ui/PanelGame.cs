using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Routines;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The panel of a run: the score and the gem balance, and a tap area whose every press (not click) is the game's
/// input. When the run ends it lets the fall be seen for a moment, then opens the game-over panel and closes itself,
/// its score already gone so it never shows through the card.
/// </summary>
public sealed class PanelGame : OskelPanel
{
    [SerializeField] private OskelButton? _tapScreenButton;
    [SerializeField] private Text? _currentScoreText;
    [SerializeField] private Text? _currentGemsText;
    // Seconds of the fall before the game-over panel comes in.
    [SerializeField] private float _gameOverDelay = 0.7f;

    private readonly Action _onScoreChange;
    private readonly Action _onGemsChange;
    private readonly Action _onScreenDown;
    private readonly Action _onEndGame;
    private readonly DelayedStep _handOver;
    private RoutineHandle _handOverRun;

    public PanelGame()
    {
        _onScoreChange = OnScoreChangeHandler;
        _onGemsChange = OnGemsChangeHandler;
        _onScreenDown = OnScreenDownHandler;
        _onEndGame = OnEndGameHandler;
        _handOver = new DelayedStep(HandOver);
    }

    /// <summary>The run has ended and the game-over panel is yet to come.</summary>
    public bool HandingOver => _handOverRun.IsRunning;

    // Subscribed at each opening, so after the score manager and the sound: the best score is stored and the
    // game-over sound started before the game-over panel opens.
    protected override void ActivatePanel()
    {
        ReleaseModel();
        // Opened again before an earlier run's hand-over came: that run's card is not wanted now.
        if (_handOverRun.IsRunning)
            StopRoutine(_handOverRun);
        _currentScoreText!.SceneObject.SetActive(true);
        UpdateCurrentScore();
        UpdateCurrentGems();
        GameManager.OnEndGame += _onEndGame;
        ScoreManager.OnScoreChange += _onScoreChange;
        SaveDataManager.OnGemsChange += _onGemsChange;
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _tapScreenButton!.OnDown += _onScreenDown;
    }

    protected override void DeactivateControls() => _tapScreenButton!.OnDown -= _onScreenDown;

    protected override void DeactivatePanel() => ReleaseModel();

    private void ReleaseModel()
    {
        GameManager.OnEndGame -= _onEndGame;
        ScoreManager.OnScoreChange -= _onScoreChange;
        SaveDataManager.OnGemsChange -= _onGemsChange;
    }

    private void UpdateCurrentScore() => _currentScoreText!.SetNumber(ScoreManager.Instance!.CurrentScore);

    private void UpdateCurrentGems() => _currentGemsText!.SetNumber(SaveDataManager.Instance!.Gems);

    private void OnScoreChangeHandler() => UpdateCurrentScore();

    private void OnGemsChangeHandler() => UpdateCurrentGems();

    private void OnScreenDownHandler() => InputManager.Instance!.TapScreenButton();

    // The run's end and its events stay in the crash's step; only the card waits.
    private void OnEndGameHandler()
    {
        if (_gameOverDelay > 0f)
        {
            _handOver.Seconds = _gameOverDelay;
            _handOverRun = StartRoutine(_handOver.Restart());
        }
        else
        {
            HandOver();
        }
    }

    // A panel closed in the meantime (the run left another way) hands over to nothing.
    private void HandOver()
    {
        if (CurrentState != State.Open)
            return;
        _currentScoreText!.SceneObject.SetActive(false);
        GameCanvas.Instance!.PanelGameOver.Open();
        Close();
    }
}
