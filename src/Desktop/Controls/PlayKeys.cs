using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Controls;

/// <summary>
/// Space or Enter on the desktop: during a run a press on the tap area, as a finger's press; on the main menu the
/// play button. Escape stays the back key, which the service hub reads. A modal screen holding the input capture
/// hides the keys from the game, so nothing here acts through it.
/// </summary>
public sealed class PlayKeys : Behaviour
{
    [SerializeField] private PanelGame? _gamePanel;
    [SerializeField] private OskelButton? _tapButton;
    [SerializeField] private PanelMainMenu? _menuPanel;
    [SerializeField] private OskelButton? _playButton;
    // Opens over the menu: play waits until it is gone.
    [SerializeField] private OskelPanel? _settingsPanel;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (!input.GetKeyDown(Key.Space) && !input.GetKeyDown(Key.Enter))
            return;
        // One action per press: the key that starts a run does not also turn the hero.
        if (_gamePanel!.CurrentState == State.Open)
        {
            _tapButton!.OnPointerPress(Centre(_tapButton));
        }
        else if (_menuPanel!.CurrentState == State.Open && _settingsPanel?.CurrentState != State.Open)
        {
            var at = Centre(_playButton!);
            _playButton!.OnPointerPress(at);
            _playButton.OnPointerRelease(at);
            _playButton.OnPointerClick(at);
        }
    }

    private static System.Numerics.Vector2 Centre(OskelButton button) =>
        button.GetComponent<RectTransform>()!.ScreenRect.Center;
}
