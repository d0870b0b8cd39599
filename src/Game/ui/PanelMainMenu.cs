using Oskel.UI;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The screen between runs: start a run, the settings, the shop, the online leaderboard and achievements. A marker
/// shows while the balance buys some hero not yet owned. Each opening asks for a rewarded video, so one is ready
/// when the game-over panel offers it.
/// </summary>
public sealed class PanelMainMenu : OskelPanel
{
    public SceneObject? CanBuyCallToAction;
    [SerializeField] private OskelButton? _startGameButton;
    [SerializeField] private OskelButton? _settingsButton;
    [SerializeField] private OskelButton? _shopButton;
    [SerializeField] private OskelButton? _leaderboardButton;
    [SerializeField] private OskelButton? _achievementButton;

    private readonly Action _onStartGameButtonClick;
    private readonly Action _onSettingsButtonClick;
    private readonly Action _onShopButtonClick;
    private readonly Action _onLeaderboardButtonClick;
    private readonly Action _onAchievementsButtonClick;
    private readonly Action _refreshCanBuyCallToAction;

    public PanelMainMenu()
    {
        _onStartGameButtonClick = OnStartGameButtonClick;
        _onSettingsButtonClick = OnSettingsButtonClick;
        _onShopButtonClick = OnShopButtonClick;
        _onLeaderboardButtonClick = OnLeaderboardButtonClick;
        _onAchievementsButtonClick = OnAchievementsButtonClick;
        _refreshCanBuyCallToAction = RefreshCanBuyCallToAction;
    }

    // The game scene started on its own has no services: the menu works, it only asks nothing of them.
    protected override void ActivatePanel()
    {
        if (ThirdPartyManager.Instance is { } hub)
            hub.Ads.FetchRewarded(hub.Ads.RewardedAdUnit);
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _startGameButton!.OnClick += _onStartGameButtonClick;
        _settingsButton!.OnClick += _onSettingsButtonClick;
        _shopButton!.OnClick += _onShopButtonClick;
        _leaderboardButton!.OnClick += _onLeaderboardButtonClick;
        _achievementButton!.OnClick += _onAchievementsButtonClick;
        RefreshCanBuyCallToAction();
        SaveDataManager.OnGemsChange -= _refreshCanBuyCallToAction;
        SaveDataManager.OnGemsChange += _refreshCanBuyCallToAction;
    }

    // The gem subscription outlives the controls: the marker follows the balance until the menu is hidden.
    protected override void DeactivateControls()
    {
        _startGameButton!.OnClick -= _onStartGameButtonClick;
        _settingsButton!.OnClick -= _onSettingsButtonClick;
        _shopButton!.OnClick -= _onShopButtonClick;
        _leaderboardButton!.OnClick -= _onLeaderboardButtonClick;
        _achievementButton!.OnClick -= _onAchievementsButtonClick;
    }

    protected override void DeactivatePanel() => SaveDataManager.OnGemsChange -= _refreshCanBuyCallToAction;

    // The one screen where the back key leaves the game: it asks first.
    protected override void Back() => ThirdPartyManager.Instance?.ShowExitDialog();

    // The start event plays the tap sound itself. Pressed while the path is still being laid, the run starts on
    // the in-game panel once it is.
    private void OnStartGameButtonClick()
    {
        GameManager.Instance!.StartGameWhenReady();
        GameCanvas.Instance!.PanelGame.Open();
        Close();
    }

    private void OnSettingsButtonClick()
    {
        GameCanvas.Instance!.PanelSettings.Open();
        AudioController.Instance!.PlayButtonSound();
    }

    private void OnShopButtonClick()
    {
        GameCanvas.Instance!.PanelShop.Open();
        AudioController.Instance!.PlayButtonSound();
        Close();
    }

    private void OnLeaderboardButtonClick()
    {
        ThirdPartyManager.Instance?.GameServices.ShowLeaderboardUI();
        AudioController.Instance!.PlayButtonSound();
    }

    private void OnAchievementsButtonClick()
    {
        ThirdPartyManager.Instance?.GameServices.ShowAchievementsUI();
        AudioController.Instance!.PlayButtonSound();
    }

    // The owned list may hold entries past the roster (kept from a build with more heroes); those have no price.
    private void RefreshCanBuyCallToAction()
    {
        var save = SaveDataManager.Instance!;
        var roster = PlayerSelection.Instance!;
        var bought = save.BoughtHeroes;
        int count = Math.Min(bought.Count, roster.HeroesCount);
        for (int i = 0; i < count; i++)
        {
            if (bought[i])
                continue;
            if (save.Gems >= roster.GetPriceForHero(i))
            {
                CanBuyCallToAction!.SetActive(true);
                return;
            }
        }
        CanBuyCallToAction!.SetActive(false);
    }
}
