using System.Globalization;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Shown when a run ends: the run's score, the best score and the balance. On a coin flip per visit it offers a
/// rewarded video that pays gems; its menu button resets the playfield and returns to the main menu.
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
    [SerializeField] private Text? _gemsText;
    [SerializeField] private OskelButton? _continueButton;
    [SerializeField] private OskelButton? _goToMainMenuButton;
    [SerializeField] private OskelButton? _rewardButton;
    [SerializeField] private Text? _rewardGemText;

    private readonly ThirdPartyManager.OnRewardedFinised _onRewardedCallback;
    private readonly Action _onGemsChange;
    private readonly Action _onRewardButtonClick;
    private readonly Action _onGoToMainMenuButtonClick;

    public PanelGameOver()
    {
        _onRewardedCallback = OnRewardedCallback;
        _onGemsChange = OnGemsChangeHandler;
        _onRewardButtonClick = RewardButtonClick;
        _onGoToMainMenuButtonClick = OnGoToMainMenuButtonClick;
    }

    /// <summary>Whether this visit offers the rewarded video.</summary>
    public bool RewardOffered => _rewardButton!.SceneObject.ActiveSelf;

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
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _goToMainMenuButton!.OnClick += _onGoToMainMenuButtonClick;
        _rewardButton!.OnClick += _onRewardButtonClick;
    }

    protected override void DeactivateControls()
    {
        _goToMainMenuButton!.OnClick -= _onGoToMainMenuButtonClick;
        _rewardButton!.OnClick -= _onRewardButtonClick;
    }

    // Every visit starts with the reward hidden.
    protected override void DeactivatePanel()
    {
        ReleaseModel();
        _rewardButton!.SceneObject.SetActive(false);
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

    private void UpdateBestScore() => _bestScoreText!.SetNumber(SaveDataManager.Instance!.HighestScore);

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
}
