using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The panel of a run: the score and the gem balance, and a tap area whose every press (not click) is the game's
/// input. When the run ends it opens the game-over panel, then closes itself. A pause button in a corner, above the
/// tap area, pauses the run and opens the paused card over this panel.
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
    [SerializeField] private OskelButton? _pauseButton;

    private readonly Action _onScoreChange;
    private readonly Action _onGemsChange;
    private readonly Action _onScreenDown;
    private readonly Action _onEndGame;
    private readonly Action _onPauseButtonClick;
    private readonly Action _onPaused;

    public PanelGame()
    {
        _onScoreChange = OnScoreChangeHandler;
        _onGemsChange = OnGemsChangeHandler;
        _onScreenDown = OnScreenDownHandler;
        _onEndGame = OnEndGameHandler;
        _onPauseButtonClick = OnPauseButtonClick;
        _onPaused = OnPausedHandler;
    }

    // Subscribed at each opening, so after the score manager and the sound: the best score is stored and the
    // game-over sound started before the game-over panel opens.
    protected override void ActivatePanel()
    {
        ReleaseModel();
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

    private void OnEndGameHandler()
    {
        // A run left from the pause goes back to the menu, which the paused card opens: no game-over card.
        if (GamePause.Instance is { IsLeavingRun: true })
        {
            Close();
            return;
        }
        GameCanvas.Instance!.PanelGameOver.Open();
        Close();
    }
}
