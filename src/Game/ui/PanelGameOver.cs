using System.Globalization;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Routines;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Shown when a run ends: the run's score, the best score and the balance, and "NEW BEST" with a cue of its own when
/// the run beat a best that stood before it. On a coin flip per visit it offers a rewarded video that pays gems. Play
/// again resets the playfield and starts the next run; the menu button resets it and returns to the main menu. The
/// buttons take no press for a moment after the card comes in, so taps meant for the falling hero press nothing.
/// </summary>
/// <remarks>
/// The continue button stays hidden: the one rewarded result the services report cannot tell a video watched for
/// a continue from one watched for gems, so offering both on this panel would pay gems for a continue.
/// </remarks>
public sealed class PanelGameOver : OskelPanel
{
    private static readonly Action s_onRewardAction = static () => { };

    [SerializeField] private Text? _scoreText;
    [SerializeField] private Text? _bestScoreText;
    // "BEST", or the day's best after a run on the day's path.
    [SerializeField] private Text? _bestCaptionText;
    [SerializeField] private Text? _gemsText;
    [SerializeField] private OskelButton? _continueButton;
    [SerializeField] private OskelButton? _goToMainMenuButton;
    [SerializeField] private OskelButton? _rewardButton;
    [SerializeField] private Text? _rewardGemText;
    [SerializeField] private OskelButton? _playAgainButton;
    // Shown on a visit after a new best; its motions play as it is shown.
    [SerializeField] private SceneObject? _newBest;
    // Seconds from the card's opening until its buttons take presses.
    [SerializeField] private float _pressDelay = 0.5f;

    private readonly ThirdPartyManager.OnRewardedFinised _onRewardedCallback;
    private readonly Action _onGemsChange;
    private readonly Action _onRewardButtonClick;
    private readonly Action _onGoToMainMenuButtonClick;
    private readonly Action _onPlayAgainButtonClick;
    private readonly DelayedStep _arm;
    private RoutineHandle _arming;
    private bool _takesPresses;

    public PanelGameOver()
    {
        _onRewardedCallback = OnRewardedCallback;
        _onGemsChange = OnGemsChangeHandler;
        _onRewardButtonClick = RewardButtonClick;
        _onGoToMainMenuButtonClick = OnGoToMainMenuButtonClick;
        _onPlayAgainButtonClick = OnPlayAgainButtonClick;
        _arm = new DelayedStep(WireButtons);
    }

    /// <summary>Whether this visit offers the rewarded video.</summary>
    public bool RewardOffered => _rewardButton!.SceneObject.ActiveSelf;

    /// <summary>Whether this visit celebrates a new best.</summary>
    public bool ShowsNewBest => _newBest!.ActiveSelf;

    /// <summary>The buttons are wired: the card's first moment is over and it is not closing.</summary>
    public bool TakesPresses => _takesPresses;

    // Opened again while its closing motion runs, the panel gets no DeactivatePanel in between: remove before
    // adding, or one video would pay twice.
    protected override void ActivatePanel()
    {
        ReleaseModel();
        ThirdPartyManager.OnRewardedFinishedCallback += _onRewardedCallback;
        SaveDataManager.OnGemsChange += _onGemsChange;
        UpdateScore();
        UpdateGems();
        UpdateBestScore();
        ActivateRewardButton();
        ShowNewBest();
    }

    // The buttons are wired only once the card has been up for a moment.
    protected override void ActivateControls()
    {
        DeactivateControls();
        if (_pressDelay > 0f)
        {
            _arm.Seconds = _pressDelay;
            _arming = StartRoutine(_arm.Restart());
        }
        else
        {
            WireButtons();
        }
    }

    protected override void DeactivateControls()
    {
        if (_arming.IsRunning)
            StopRoutine(_arming);
        _takesPresses = false;
        _goToMainMenuButton!.OnClick -= _onGoToMainMenuButtonClick;
        _rewardButton!.OnClick -= _onRewardButtonClick;
        _playAgainButton!.OnClick -= _onPlayAgainButtonClick;
    }

    private void WireButtons()
    {
        _goToMainMenuButton!.OnClick += _onGoToMainMenuButtonClick;
        _rewardButton!.OnClick += _onRewardButtonClick;
        _playAgainButton!.OnClick += _onPlayAgainButtonClick;
        _takesPresses = true;
    }

    // Every visit starts with the reward and the celebration hidden.
    protected override void DeactivatePanel()
    {
        ReleaseModel();
        _rewardButton!.SceneObject.SetActive(false);
        _newBest!.SetActive(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _continueButton?.SceneObject.SetActive(false);
        // Written once now, so the first visit that offers the reward does not grow the text's buffer.
        if (ThirdPartyManager.Instance is not null)
            UpdateRewardGemText();
        // The hub makes its adapter for a handler at the first subscription: made now, the first visit in play
        // allocates nothing.
        ThirdPartyManager.OnRewardedFinishedCallback += _onRewardedCallback;
        ThirdPartyManager.OnRewardedFinishedCallback -= _onRewardedCallback;
    }

    private void ReleaseModel()
    {
        ThirdPartyManager.OnRewardedFinishedCallback -= _onRewardedCallback;
        SaveDataManager.OnGemsChange -= _onGemsChange;
    }

    private void UpdateScore() => _scoreText!.SetNumber(ScoreManager.Instance!.CurrentScore);

    private void UpdateGems() => _gemsText!.SetNumber(SaveDataManager.Instance!.Gems);

    public const string BestCaption = "BEST";
    public const string DailyBestCaption = "TODAY'S BEST";

    // A run on the day's path is measured against that day's best, and counts for the day only.
    private void UpdateBestScore()
    {
        if (GameManager.Instance is { DailyRun: true } game && game.PathGenerator is IPathGenerator { Plan.Day: { } day })
        {
            string path = game.PathGenerator is OpenPathController ? RunRecord.OpenPath : RunRecord.ClassicPath;
            _bestScoreText!.SetNumber(DailyRecords.BestOn(Engine.Preferences, path, day) ?? ScoreManager.Instance!.CurrentScore);
            if (_bestCaptionText is { } caption)
                caption.Value = DailyBestCaption;
            return;
        }
        _bestScoreText!.SetNumber(SaveDataManager.Instance!.HighestScore);
        if (_bestCaptionText is { } best)
            best.Value = BestCaption;
    }

    private void UpdateRewardGemText()
    {
        Span<char> chars = stackalloc char[12];
        chars[0] = '+';
        ThirdPartyManager.Instance!.GemsPerAd.TryFormat(chars[1..], out int written, default, CultureInfo.InvariantCulture);
        _rewardGemText!.SetCharacters(chars[..(written + 1)]);
    }

    // A fresh flip for each visit, also when the panel is opened again before the last visit's closing ended and
    // its button would otherwise still show. Without the services there is nothing to offer.
    private void ActivateRewardButton()
    {
        _rewardButton!.SceneObject.SetActive(false);
        if (ThirdPartyManager.Instance is not { } hub || !hub.Ads.ShouldShowRewardButton())
            return;
        _rewardButton.SceneObject.SetActive(true);
        UpdateRewardGemText();
    }

    // Shown afresh, so its motions play again on a visit that opens over a closing one.
    private void ShowNewBest()
    {
        _newBest!.SetActive(false);
        bool feat = GameManager.Instance is { DailyRun: true } ? ReplayStore.Instance is { NewDailyBest: true } : ScoreManager.Instance!.IsNewBest;
        if (feat)
        {
            _newBest.SetActive(true);
            AudioController.Instance!.PlayNewBestSound();
        }
    }

    private void OnGemsChangeHandler() => UpdateGems();

    // Paid through the services' rewarded result, not through the action given here.
    private void RewardButtonClick()
    {
        var ads = ThirdPartyManager.Instance!.Ads;
        ads.ShowRewarded(ads.RewardedAdUnit, s_onRewardAction);
    }

    private void OnRewardedCallback(bool isSuccess)
    {
        if (!isSuccess)
            return;
        var save = SaveDataManager.Instance!;
        save.AddGems(ThirdPartyManager.Instance!.GemsPerAd);
        _rewardButton!.SceneObject.SetActive(false);
    }

    // The score text keeps the run's score while the panel fades out.
    private void OnGoToMainMenuButtonClick()
    {
        GameManager.Instance!.ResetGame();
        GameCanvas.Instance!.PanelMainMenu.Open();
        AudioController.Instance!.PlayButtonSound();
        Close();
    }

    // As the menu's play after a reset, without the menu: the run starts once the new path is laid.
    private void OnPlayAgainButtonClick()
    {
        var game = GameManager.Instance!;
        if (game.DailyRun)
        {
            game.StartDailyWhenReady();
        }
        else
        {
            game.ResetGame();
            game.StartGameWhenReady();
        }
        GameCanvas.Instance!.PanelGame.Open();
        AudioController.Instance!.PlayButtonSound();
        Close();
    }
}
