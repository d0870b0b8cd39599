using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The paused card, over the in-game panel while a run is paused: Resume counts down to the run going on, Menu
/// leaves the run for the main menu. During the countdown the card gives way to the numbers, and the panel's
/// backdrop still takes every press (see through), so no tap reaches the run before it moves. When the countdown
/// ends the panel closes.
/// </summary>
/// <remarks>Keys: the pause key resumes, as the back key does; either of them during the countdown pauses again.</remarks>
public sealed class PanelPause : OskelPanel
{
    [SerializeField] private OskelButton? _resumeButton;
    [SerializeField] private OskelButton? _menuButton;
    [SerializeField] private Image? _backdrop;
    [SerializeField] private SceneObject? _card;
    [SerializeField] private SceneObject? _countdown;
    [SerializeField] private Text? _countdownText;

    private readonly Action _onResumeButtonClick;
    private readonly Action _onMenuButtonClick;
    private readonly Action _onPaused;
    private readonly Action _onCountdown;
    private readonly Action _onResumed;
    private Color _backdropColor;
    private int _shownNumber = -1;

    public PanelPause()
    {
        _onResumeButtonClick = OnResumeButtonClick;
        _onMenuButtonClick = OnMenuButtonClick;
        _onPaused = ShowCard;
        _onCountdown = ShowCountdown;
        _onResumed = OnResumedHandler;
    }

    /// <summary>The number on screen now, or 0 while the card shows.</summary>
    public int ShownNumber => _countdown!.ActiveSelf ? _shownNumber : 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        _backdropColor = _backdrop!.Color;
    }

    protected override void ActivatePanel()
    {
        ReleaseModel();
        if (GamePause.Instance is { } pause)
        {
            pause.OnPaused += _onPaused;
            pause.OnCountdown += _onCountdown;
            pause.OnResumed += _onResumed;
        }
        if (GamePause.Instance is { Current: GamePause.Phase.CountingDown })
            ShowCountdown();
        else
            ShowCard();
    }

    protected override void ActivateControls()
    {
        DeactivateControls();
        _resumeButton!.OnClick += _onResumeButtonClick;
        _menuButton!.OnClick += _onMenuButtonClick;
    }

    protected override void DeactivateControls()
    {
        _resumeButton!.OnClick -= _onResumeButtonClick;
        _menuButton!.OnClick -= _onMenuButtonClick;
    }

    protected override void DeactivatePanel() => ReleaseModel();

    protected override bool OnKeys(InputState input)
    {
        bool pauseKey = input.GetKeyDown(Key.Pause);
        if (GamePause.Instance is { Current: GamePause.Phase.CountingDown } pause)
        {
            if (pauseKey || input.GetKeyDown(Key.Escape))
                pause.Pause();
            // Nothing else is anyone's until the run moves.
            return true;
        }
        if (pauseKey)
        {
            Back();
            return true;
        }
        return false;
    }

    protected override void OnFrame() => ShowNumber();

    private void ShowNumber()
    {
        if (GamePause.Instance is not { Current: GamePause.Phase.CountingDown } pause)
            return;
        int number = pause.CountdownNumber;
        if (number != _shownNumber)
        {
            _shownNumber = number;
            _countdownText!.SetNumber(number);
        }
    }

    private void ReleaseModel()
    {
        if (GamePause.Instance is not { } pause)
            return;
        pause.OnPaused -= _onPaused;
        pause.OnCountdown -= _onCountdown;
        pause.OnResumed -= _onResumed;
    }

    private void ShowCard()
    {
        _card!.SetActive(true);
        _countdown!.SetActive(false);
        _backdrop!.Color = _backdropColor;
        _backdrop.HitTarget = true;
        _shownNumber = -1;
    }

    private void ShowCountdown()
    {
        _card!.SetActive(false);
        _countdown!.SetActive(true);
        _backdrop!.Color = _backdropColor with { A = 0 };
        _backdrop.HitTarget = true;
        _shownNumber = -1;
        ShowNumber();
    }

    // The press that resumes is the card's, never a tap: the backdrop stays over the tap area until the run moves.
    private void OnResumeButtonClick()
    {
        if (GamePause.Instance?.Resume() == true)
            AudioController.Instance!.PlayButtonSound();
    }

    // The run's end is told while its sound is held; the click is heard once the menu is on its way.
    private void OnMenuButtonClick()
    {
        if (GamePause.Instance?.LeaveRun() != true)
            return;
        _backdrop!.HitTarget = false;
        GameCanvas.Instance!.PanelMainMenu.Open();
        AudioController.Instance!.PlayButtonSound();
        Close();
    }

    // The run moves from this frame on: the backdrop lets presses through while the numbers fade out.
    private void OnResumedHandler()
    {
        _backdrop!.HitTarget = false;
        Close();
    }
}
