using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The screen of a recorded run being watched: a "REPLAY" tag and the run's score while it plays ("PAUSED" while the
/// run recorded stood paused or counted down), then, once the fall has been seen, a card with the score and whether the run came out as recorded, to watch it again or to
/// close the game. Taps reach nothing of the run: it plays as it was recorded.
/// </summary>
public sealed class PanelReplay : OskelPanel
{
    public const string AsRecorded = "AS RECORDED";
    public const string NotAsRecorded = "NOT AS RECORDED";

    [SerializeField] private RunRecord? _record;
    [SerializeField] private Text? _scoreText;
    [SerializeField] private SceneObject? _card;
    [SerializeField] private Text? _cardScoreText;
    [SerializeField] private Text? _cardNoteText;
    [SerializeField] private OskelButton? _againButton;
    [SerializeField] private OskelButton? _quitButton;
    // Shown while the run recorded was held (its pause, its countdown), so a still picture reads as one.
    [SerializeField] private SceneObject? _heldNote;
    // Seconds of the fall before the card comes in, on real time: a run left from its pause ends standing still.
    [SerializeField] private float _cardDelay = 1f;

    private readonly Action _onScoreChange;
    private readonly Action _onEnded;
    private readonly Action _onAgainButtonClick;
    private readonly Action _onQuitButtonClick;
    private float _cardIn = -1f;

    public PanelReplay()
    {
        _onScoreChange = OnScoreChangeHandler;
        _onEnded = OnEndedHandler;
        _onAgainButtonClick = OnAgainButtonClick;
        _onQuitButtonClick = OnQuitButtonClick;
    }

    /// <summary>The end card is up.</summary>
    public bool ShowsCard => _card!.ActiveSelf;

    protected override void ActivatePanel()
    {
        ReleaseModel();
        ScoreManager.OnScoreChange += _onScoreChange;
        if (ReplayPlayer.Instance is { } player)
            player.OnEnded += _onEnded;
        Watch();
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _againButton!.OnClick += _onAgainButtonClick;
        _quitButton!.OnClick += _onQuitButtonClick;
    }

    protected override void DeactivateControls()
    {
        _againButton!.OnClick -= _onAgainButtonClick;
        _quitButton!.OnClick -= _onQuitButtonClick;
    }

    protected override void DeactivatePanel() => ReleaseModel();

    // Nothing but the card's buttons means anything while a run plays by itself; the back key closes at any time.
    protected override bool OnKeys(InputState input) => !ShowsCard && !input.GetKeyDown(Key.Escape);

    protected override void Back() => Engine.Application.Quit();

    private void ReleaseModel()
    {
        ScoreManager.OnScoreChange -= _onScoreChange;
        if (ReplayPlayer.Instance is { } player)
            player.OnEnded -= _onEnded;
    }

    protected override void OnFrame()
    {
        bool held = !ShowsCard && RunSpeed.Instance is { Following: true, Holds: not RunSpeed.Hold.None };
        if (_heldNote is { } note && note.ActiveSelf != held)
            note.SetActive(held);
        if (_cardIn < 0f)
            return;
        _cardIn -= Time.UnscaledDeltaTime;
        if (_cardIn <= 0f)
        {
            _cardIn = -1f;
            ShowCard();
        }
    }

    private void Watch()
    {
        _cardIn = -1f;
        _card!.SetActive(false);
        _scoreText!.SceneObject.SetActive(true);
        _scoreText.SetNumber(0);
        if (_record is not null)
            ReplayPlayer.Instance?.Play(_record);
    }

    private void OnScoreChangeHandler() => _scoreText!.SetNumber(ScoreManager.Instance!.CurrentScore);

    private void OnEndedHandler() => _cardIn = _cardDelay;

    private void ShowCard()
    {
        _scoreText!.SceneObject.SetActive(false);
        _cardScoreText!.SetNumber(ScoreManager.Instance!.CurrentScore);
        _cardNoteText!.Value = ReplayPlayer.Instance is { Reproduced: true } ? AsRecorded : NotAsRecorded;
        _card!.SetActive(true);
        Engine.Ui.SetFocus(null);
        ClaimFocus();
    }

    private void OnAgainButtonClick() => Watch();

    private void OnQuitButtonClick() => Engine.Application.Quit();
}
