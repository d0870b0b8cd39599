using Oskel.UI;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Where gems buy heroes and an owned hero is put in use. The roster shows the hero under consideration and the one
/// buy button acts on that hero: it buys it when it is not owned and the balance suffices, and puts an owned hero in
/// use. A press that cannot pay says so by the price and shakes the button, besides the error sound, until the
/// player looks at another hero. Leaving the shop shows the hero in use again. Left and right keys browse the
/// heroes, as the two arrow buttons do; up and down move the focus.
/// </summary>
public sealed class PanelShop : OskelPanel
{
    public const string InUseLabel = "IN USE";
    public const string UseLabel = "USE";

    private static readonly Color s_unaffordable = new(1, 0, 0, 1);

    [SerializeField] private Text? _gemsText;
    [SerializeField] private Text? _buyButtonBoughtText;
    [SerializeField] private Text? _buyButtonPriceText;
    [SerializeField] private Image? _buyButtonGemImage;
    [SerializeField] private OskelButton? _leftButton;
    [SerializeField] private OskelButton? _rightButton;
    [SerializeField] private OskelButton? _buyButton;
    [SerializeField] private OskelButton? _backButton;
    [SerializeField] private SceneObject? _notEnoughGems;
    [SerializeField] private Tweener? _buyButtonShake;
    private Color _priceOriginalColor;
    private int _selectedHeroIndex;

    private readonly Action _onGemsChange;
    private readonly Action _onLeftButtonClick;
    private readonly Action _onRightButtonClick;
    private readonly Action _onBuyButtonClick;
    private readonly Action _onBackButtonClick;

    public PanelShop()
    {
        _onGemsChange = OnGemsChangeHandler;
        _onLeftButtonClick = OnLeftButtonClick;
        _onRightButtonClick = OnRightButtonClick;
        _onBuyButtonClick = OnBuyButtonClick;
        _onBackButtonClick = OnBackButtonClick;
    }

    /// <summary>Roster index of the hero the buttons act on (the one shown).</summary>
    public int SelectedHeroIndex => _selectedHeroIndex;

    protected override void OnCreate()
    {
        base.OnCreate();
        _priceOriginalColor = _buyButtonPriceText!.Color;
    }

    // Opened again while its closing motion still runs, the shop gets no DeactivatePanel in between: the roster
    // is put on the hero in use here too, or it would show the hero last browsed while the buttons act on another.
    protected override void ActivatePanel()
    {
        var save = SaveDataManager.Instance!;
        SaveDataManager.OnGemsChange -= _onGemsChange;
        _selectedHeroIndex = save.CurrentHero;
        PlayerSelection.Instance!.SelectPlayer(save.CurrentHero);
        SaveDataManager.OnGemsChange += _onGemsChange;
        UpdateCurrentGems();
        UpdateBuyButton();
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _leftButton!.OnClick += _onLeftButtonClick;
        _rightButton!.OnClick += _onRightButtonClick;
        _buyButton!.OnClick += _onBuyButtonClick;
        _backButton!.OnClick += _onBackButtonClick;
    }

    protected override void DeactivateControls()
    {
        _leftButton!.OnClick -= _onLeftButtonClick;
        _rightButton!.OnClick -= _onRightButtonClick;
        _buyButton!.OnClick -= _onBuyButtonClick;
        _backButton!.OnClick -= _onBackButtonClick;
    }

    protected override void DeactivatePanel()
    {
        _notEnoughGems!.SetActive(false);
        // A shake cut short by the hiding would leave the button off its place.
        _buyButtonShake!.Stop();
        SaveDataManager.OnGemsChange -= _onGemsChange;
        PlayerSelection.Instance!.SelectPlayer(SaveDataManager.Instance!.CurrentHero);
    }

    protected override bool OnKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Left))
            PressByKey(_leftButton!);
        else if (input.GetKeyDown(Key.Right))
            PressByKey(_rightButton!);
        else
            return false;
        return true;
    }

    private void OnGemsChangeHandler() => UpdateCurrentGems();

    private void UpdateCurrentGems() => _gemsText!.SetNumber(SaveDataManager.Instance!.Gems);

    private static bool IsHeroBought(int heroIndex)
    {
        var bought = SaveDataManager.Instance!.BoughtHeroes;
        return heroIndex >= 0 && heroIndex < bought.Count && bought[heroIndex];
    }

    private static int GetHeroPrice(int heroIndex) => PlayerSelection.Instance!.GetPriceForHero(heroIndex);

    private static bool CanPayHero(int heroIndex) => SaveDataManager.Instance!.Gems >= GetHeroPrice(heroIndex);

    private static void PayHero(int heroIndex)
    {
        var save = SaveDataManager.Instance!;
        save.Gems -= GetHeroPrice(heroIndex);
        var bought = save.BoughtHeroes;
        while (bought.Count <= heroIndex)
            bought.Add(false);
        bought[heroIndex] = true;
        AchievementsManager.Instance!.CheckAllHeroesAchievement();
    }

    private void SelectHero(int heroIndex) => SaveDataManager.Instance!.CurrentHero = heroIndex;

    private void OnLeftButtonClick()
    {
        _selectedHeroIndex--;
        if (_selectedHeroIndex < 0)
            _selectedHeroIndex = PlayerSelection.Instance!.HeroesCount - 1;
        PlayerSelection.Instance!.MoveToLeftPlayer();
        UpdateBuyButton();
        AudioController.Instance!.PlayButtonSound();
    }

    private void OnRightButtonClick()
    {
        _selectedHeroIndex++;
        if (_selectedHeroIndex > PlayerSelection.Instance!.HeroesCount - 1)
            _selectedHeroIndex = 0;
        PlayerSelection.Instance!.MoveToRightPlayer();
        UpdateBuyButton();
        AudioController.Instance!.PlayButtonSound();
    }

    // The "IN USE" button looks disabled but still raises its click: pressing it selects the same hero again.
    private void OnBuyButtonClick()
    {
        var save = SaveDataManager.Instance!;
        if (IsHeroBought(_selectedHeroIndex))
        {
            SelectHero(_selectedHeroIndex);
            save.Save();
            UpdateBuyButton();
            AudioController.Instance!.PlayButtonSound();
        }
        else if (!CanPayHero(_selectedHeroIndex))
        {
            AudioController.Instance!.PlayErrorSound();
            _notEnoughGems!.SetActive(true);
            // Back to its place at the end, not held at the motion's last value.
            _buyButtonShake!.Play(_buyButtonShake.StopCallback);
        }
        else
        {
            PayHero(_selectedHeroIndex);
            SelectHero(_selectedHeroIndex);
            save.Save();
            UpdateBuyButton();
        }
    }

    private void OnBackButtonClick()
    {
        GameCanvas.Instance!.PanelMainMenu.Open();
        AudioController.Instance!.PlayButtonSound();
        Close();
    }

    // Every change of the hero shown or of what it costs starts without the refusal.
    private void UpdateBuyButton()
    {
        _notEnoughGems!.SetActive(false);
        bool owned = IsHeroBought(_selectedHeroIndex);
        var label = _buyButtonBoughtText!;
        var price = _buyButtonPriceText!;
        label.SceneObject.SetActive(owned);
        price.SceneObject.SetActive(!owned);
        _buyButtonGemImage!.SceneObject.SetActive(!owned);
        var button = _buyButton!.Button;
        if (owned && _selectedHeroIndex == SaveDataManager.Instance!.CurrentHero)
        {
            label.Value = InUseLabel;
            if (button is not null)
            {
                button.Interactable = false;
                ChangeTextAlpha(label, button.Colors.DisabledColor.A);
            }
        }
        else if (owned)
        {
            label.Value = UseLabel;
            if (button is not null)
            {
                button.Interactable = true;
                ChangeTextAlpha(label, button.Colors.NormalColor.A);
            }
        }
        else
        {
            price.SetNumber(GetHeroPrice(_selectedHeroIndex));
            if (button is not null)
                button.Interactable = true;
            price.Color = CanPayHero(_selectedHeroIndex) ? _priceOriginalColor : s_unaffordable;
        }
    }

    private static void ChangeTextAlpha(Text text, float alpha) => text.Color = text.Color with { A = alpha };
}
