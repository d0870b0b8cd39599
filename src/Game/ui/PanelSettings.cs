using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>The settings, opened over the main menu: the sound switch with its icon, the privacy page, back.</summary>
public sealed class PanelSettings : OskelPanel
{
    [SerializeField] private OskelButton? _soundButton;
    [SerializeField] private OskelButton? _termsButton;
    [SerializeField] private OskelButton? _backButton;
    [SerializeField] private Image? _soundIcon;
    [SerializeField] private Sprite? _soundOnSprite;
    [SerializeField] private Sprite? _soundOffSprite;
    [SerializeField] private string _privacyPolicyUrl = "";

    private readonly Action _onSoundButtonClick;
    private readonly Action _onTermsButtonClick;
    private readonly Action _onBackButtonClick;

    public PanelSettings()
    {
        _onSoundButtonClick = OnSoundButtonClick;
        _onTermsButtonClick = OnTermsButtonClick;
        _onBackButtonClick = OnBackButtonClick;
    }

    protected override void ActivatePanel() => UpdateSoundIcon();

    protected override void ActivateControls()
    {
        DeactivateControls();
        _soundButton!.OnClick += _onSoundButtonClick;
        _termsButton!.OnClick += _onTermsButtonClick;
        _backButton!.OnClick += _onBackButtonClick;
    }

    protected override void DeactivateControls()
    {
        _soundButton!.OnClick -= _onSoundButtonClick;
        _termsButton!.OnClick -= _onTermsButtonClick;
        _backButton!.OnClick -= _onBackButtonClick;
    }

    protected override void DeactivatePanel()
    {
    }

    private void UpdateSoundIcon() =>
        _soundIcon!.Sprite = SaveDataManager.Instance!.AudioMuted ? _soundOffSprite : _soundOnSprite;

    // The click is asked for after the toggle: heard when the sound was just switched on, silent when just off.
    private void OnSoundButtonClick()
    {
        var audio = AudioController.Instance!;
        audio.ToggleAudio();
        audio.PlayButtonSound();
        UpdateSoundIcon();
    }

    private void OnTermsButtonClick() => Engine.Application.OpenUrl(_privacyPolicyUrl);

    private void OnBackButtonClick() => Close();
}
