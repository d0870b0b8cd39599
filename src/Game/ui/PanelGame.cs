using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The panel of a run: the score and the gem balance, and a tap area whose every press (not click) is the game's
/// input. When the run ends it opens the game-over panel, then closes itself.
/// </summary>
public sealed class PanelGame : OskelPanel
{
    [SerializeField] private OskelButton? _tapScreenButton;
    [SerializeField] private Text? _currentScoreText;
    [SerializeField] private Text? _currentGemsText;

    private readonly Action _onScoreChange;
    private readonly Action _onGemsChange;
    private readonly Action _onScreenDown;
    private readonly Action _onEndGame;

    public PanelGame()
    {
        _onScoreChange = OnScoreChangeHandler;
        _onGemsChange = OnGemsChangeHandler;
        _onScreenDown = OnScreenDownHandler;
        _onEndGame = OnEndGameHandler;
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

    private void OnEndGameHandler()
    {
        GameCanvas.Instance!.PanelGameOver.Open();
        Close();
    }
}
