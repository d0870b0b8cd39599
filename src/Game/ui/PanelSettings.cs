using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The settings, opened over the main menu: the sound switch and the ghost switch (whether the day's best run races
/// the player on the day's path) with their icons, the privacy page, back.
/// </summary>
public sealed class PanelSettings : OskelPanel
{
    [SerializeField] private OskelButton? _soundButton;
    [SerializeField] private OskelButton? _termsButton;
    [SerializeField] private OskelButton? _backButton;
    [SerializeField] private Image? _soundIcon;
    [SerializeField] private Sprite? _soundOnSprite;
    [SerializeField] private Sprite? _soundOffSprite;
    [SerializeField] private string _privacyPolicyUrl = "";
    [SerializeField] private OskelButton? _ghostButton;
    [SerializeField] private Image? _ghostIcon;
    [SerializeField] private Sprite? _ghostOnSprite;
    [SerializeField] private Sprite? _ghostOffSprite;

    private readonly Action _onSoundButtonClick;
    private readonly Action _onTermsButtonClick;
    private readonly Action _onBackButtonClick;
    private readonly Action _onGhostButtonClick;

    public PanelSettings()
    {
        _onGhostButtonClick = OnGhostButtonClick;
        _onSoundButtonClick = OnSoundButtonClick;
        _onTermsButtonClick = OnTermsButtonClick;
        _onBackButtonClick = OnBackButtonClick;
    }

    protected override void ActivatePanel()
    {
        UpdateSoundIcon();
        UpdateGhostIcon();
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _soundButton!.OnClick += _onSoundButtonClick;
        _termsButton!.OnClick += _onTermsButtonClick;
        _backButton!.OnClick += _onBackButtonClick;
        if (_ghostButton is { } ghost)
            ghost.OnClick += _onGhostButtonClick;
    }

    protected override void DeactivateControls()
    {
        _soundButton!.OnClick -= _onSoundButtonClick;
        _termsButton!.OnClick -= _onTermsButtonClick;
        _backButton!.OnClick -= _onBackButtonClick;
        if (_ghostButton is { } ghost)
            ghost.OnClick -= _onGhostButtonClick;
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

    private void UpdateGhostIcon()
    {
        if (_ghostIcon is { } icon)
            icon.Sprite = GhostRunner.SwitchedOn(Engine) ? _ghostOnSprite : _ghostOffSprite;
    }

    // Kept beside the record, written soon; the next run on the day's path follows it.
    private void OnGhostButtonClick()
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(GhostRunner.SwitchKey, GhostRunner.SwitchedOn(Engine) ? 0 : 1);
        prefs.SaveSoon();
        AudioController.Instance!.PlayButtonSound();
        UpdateGhostIcon();
    }

    private void OnTermsButtonClick() => Engine.Application.OpenUrl(_privacyPolicyUrl);

    private void OnBackButtonClick() => Close();
}
