using Raylib_cs;
using Tilvo.Engine.Input;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The one input vocabulary of the desktop: every keyboard key and gamepad button the game answers to becomes an
/// engine key, so the game reads keys and the pointer only, and a gamepad works wherever the keyboard does.
/// <code>
///   engine key   keyboard                 gamepad (any of them)            in the game
///   Space        Space                    A, X, Y (the face buttons but B) press the focused button; tap in a run
///   Enter        Enter, keypad Enter      -                                press the focused button; tap in a run
///   Escape       Escape                   B, Back                          back: close what is on top, pause a run
///   arrows       arrow keys               d-pad                            move the focus (browse in the shop)
///   Tab          Tab                      -                                next button in reading order
///   BackTab      Shift+Tab                -                                the button before
///   Pause        P                        Start                            pause and resume a run
/// </code>
/// F11 and Alt+Enter belong to the window (fullscreen) and never reach the game.
/// </summary>
internal static class InputMap
{
    /// <summary>The buttons polled on each gamepad; the rest (shoulders, sticks, the guide button) mean nothing here.</summary>
    public static readonly GamepadButton[] GamepadButtons =
    [
        GamepadButton.RightFaceDown,
        GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp,
        GamepadButton.RightFaceRight,
        GamepadButton.MiddleRight,
        GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
    ];

    // The backend numbers gamepads from 0 and reads at most this many.
    public const int MaxGamepads = 4;

    /// <param name="shiftHeld">Either Shift key is down: Tab then goes backwards.</param>
    public static Key FromKeyboard(KeyboardKey key, bool shiftHeld = false) => key switch
    {
        KeyboardKey.Tab => shiftHeld ? Key.BackTab : Key.Tab,
        KeyboardKey.P => Key.Pause,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        _ => Key.None,
    };

    // Face buttons by position (down = A / cross), so every layout's "confirm" button taps.
    public static Key FromGamepad(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown or GamepadButton.RightFaceLeft or GamepadButton.RightFaceUp => Key.Space,
        GamepadButton.MiddleRight => Key.Pause,
        GamepadButton.RightFaceRight or GamepadButton.MiddleLeft => Key.Escape,
        GamepadButton.LeftFaceLeft => Key.Left,
        GamepadButton.LeftFaceRight => Key.Right,
        GamepadButton.LeftFaceUp => Key.Up,
        GamepadButton.LeftFaceDown => Key.Down,
        _ => Key.None,
    };

    /// <summary>F11, or Enter with an Alt key held: the window's fullscreen switch.</summary>
    public static bool IsFullscreenToggle(KeyboardKey key, bool altHeld) =>
        key == KeyboardKey.F11 || (altHeld && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
}
