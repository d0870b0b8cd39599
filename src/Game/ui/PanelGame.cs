using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.Routines;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The panel of a run: the score and the gem balance, and a tap area whose every press (not click) is the game's
/// input. When the run ends it lets the fall be seen for a moment, then opens the game-over panel and closes itself,
/// its score already gone so it never shows through the card. A pause button in a corner, above the tap area,
/// pauses the run and opens the paused card over this panel.
/// </summary>
/// <remarks>
/// Keys: Space and Enter are a press on the tap area, as a finger's; the pause key and the back key press the pause
/// button. No focus moves here: during a run every key means the run.
/// </remarks>
public sealed class PanelGame : OskelPanel
{
    [SerializeField] private OskelButton? _tapScreenButton;
    [SerializeField] private Text? _currentScoreText;
    [SerializeField] private Text? _currentGemsText;
    // Seconds of the fall before the game-over panel comes in.
    [SerializeField] private float _gameOverDelay = 0.7f;
    [SerializeField] private OskelButton? _pauseButton;

    private readonly Action _onScoreChange;
    private readonly Action _onGemsChange;
    private readonly Action _onScreenDown;
    private readonly Action _onEndGame;
    private readonly DelayedStep _handOver;
    private RoutineHandle _handOverRun;
    private readonly Action _onPauseButtonClick;
    private readonly Action _onPaused;

    public PanelGame()
    {
        _onScoreChange = OnScoreChangeHandler;
        _onGemsChange = OnGemsChangeHandler;
        _onScreenDown = OnScreenDownHandler;
        _onEndGame = OnEndGameHandler;
        _handOver = new DelayedStep(HandOver);
        _onPauseButtonClick = OnPauseButtonClick;
        _onPaused = OnPausedHandler;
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
        if (GamePause.Instance is { } pause)
            pause.OnPaused += _onPaused;
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _tapScreenButton!.OnDown += _onScreenDown;
        if (_pauseButton is { } pause)
            pause.OnClick += _onPauseButtonClick;
    }

    protected override void DeactivateControls()
    {
        _tapScreenButton!.OnDown -= _onScreenDown;
        if (_pauseButton is { } pause)
            pause.OnClick -= _onPauseButtonClick;
    }

    protected override bool TakesFocus => false;

    protected override bool OnKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Pause))
        {
            Back();
            return true;
        }
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            var tap = _tapScreenButton!;
            tap.OnPointerPress(tap.GetComponent<RectTransform>()!.ScreenRect.Center);
            return true;
        }
        return false;
    }

    protected override void DeactivatePanel() => ReleaseModel();

    private void ReleaseModel()
    {
        GameManager.OnEndGame -= _onEndGame;
        ScoreManager.OnScoreChange -= _onScoreChange;
        SaveDataManager.OnGemsChange -= _onGemsChange;
        if (GamePause.Instance is { } pause)
            pause.OnPaused -= _onPaused;
    }

    private void UpdateCurrentScore() => _currentScoreText!.SetNumber(ScoreManager.Instance!.CurrentScore);

    private void UpdateCurrentGems() => _currentGemsText!.SetNumber(SaveDataManager.Instance!.Gems);

    private void OnScoreChangeHandler() => UpdateCurrentScore();

    private void OnGemsChangeHandler() => UpdateCurrentGems();

    // Paused or counting down, a press is nobody's: the hero must not turn before it runs again.
    private void OnScreenDownHandler()
    {
        if (GamePause.Instance is { TakesTaps: false })
            return;
        InputManager.Instance!.TapScreenButton();
    }

    private void OnPauseButtonClick() => GamePause.Instance?.Pause();

    // However the run paused (its button, a key, the window's focus), the card comes up over this panel.
    private void OnPausedHandler() => GameCanvas.Instance!.PanelPause?.Open();

    // The run's end and its events stay in the crash's step; only the card waits.
    private void OnEndGameHandler()
    {
        // A run left from the pause goes back to the menu, which the paused card opens: no game-over card.
        if (GamePause.Instance is { IsLeavingRun: true })
        {
            Close();
            return;
        }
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
