/*
 * Pins how gamepad buttons and keyboard keys are turned into the engine's own keys, and which key
 * presses switch fullscreen. InputMap is asked through static calls with plain values, so no
 * window, device or engine is needed. The button translation and the list of buttons to poll are
 * checked against each other, because both must change when a button gains or loses a meaning.
 * Key.None marks an input without a key for the game.
 */
using Raylib_cs;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine.Input;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class InputMapTests
{
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.Space)]   // A
    [InlineData(GamepadButton.RightFaceLeft, Key.Space)]   // X
    [InlineData(GamepadButton.RightFaceUp, Key.Space)]     // Y
    [InlineData(GamepadButton.RightFaceRight, Key.Escape)] // B
    [InlineData(GamepadButton.MiddleLeft, Key.Escape)]     // Back
    [InlineData(GamepadButton.MiddleRight, Key.Pause)]     // Start
    [InlineData(GamepadButton.LeftFaceLeft, Key.Left)]
    [InlineData(GamepadButton.LeftFaceRight, Key.Right)]
    [InlineData(GamepadButton.LeftFaceUp, Key.Up)]
    [InlineData(GamepadButton.LeftFaceDown, Key.Down)]
    [InlineData(GamepadButton.Middle, Key.None)]
    [InlineData(GamepadButton.LeftTrigger1, Key.None)]
    [InlineData(GamepadButton.RightTrigger2, Key.None)]
    [InlineData(GamepadButton.LeftThumb, Key.None)]
    public void Gamepad_buttons_become_the_keys_of_the_same_meaning(GamepadButton button, Key key) =>
        Assert.Equal(key, InputMap.FromGamepad(button));

    // A button given a meaning but left out of the polled list (or polled without one) would do nothing.
    [Fact]
    public void Exactly_the_buttons_with_a_meaning_are_polled_each_once()
    {
        // The expected set comes from the translation itself, run over the whole enum, so a newly
        // mapped button fails here until it is listed. Sorting makes the list's order irrelevant
        // but keeps duplicates: a button listed twice makes the sequences differ.
        var meaningful = Enum.GetValues<GamepadButton>().Where(b => InputMap.FromGamepad(b) != Key.None).Order();
        Assert.Equal(meaningful, InputMap.GamepadButtons.Order());
    }

    [Theory]
    [InlineData(KeyboardKey.Tab, false, Key.Tab)]
    [InlineData(KeyboardKey.Tab, true, Key.BackTab)]
    [InlineData(KeyboardKey.P, false, Key.Pause)]
    [InlineData(KeyboardKey.P, true, Key.Pause)]
    [InlineData(KeyboardKey.Enter, true, Key.Enter)]     // Shift changes only Tab
    [InlineData(KeyboardKey.Up, false, Key.Up)]
    [InlineData(KeyboardKey.Right, false, Key.Right)]
    public void Tab_goes_backwards_with_shift_and_p_is_the_pause_key(KeyboardKey key, bool shift, Key ours) =>
        Assert.Equal(ours, InputMap.FromKeyboard(key, shift));

    /// <summary>
    /// The first flag is Alt, the second the expected toggle.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, false, Key.Space, false)]
    [InlineData(KeyboardKey.Enter, false, Key.Enter, false)]
    [InlineData(KeyboardKey.KpEnter, false, Key.Enter, false)]
    [InlineData(KeyboardKey.Escape, false, Key.Escape, false)]
    [InlineData(KeyboardKey.Left, false, Key.Left, false)]
    [InlineData(KeyboardKey.Down, false, Key.Down, false)]
    [InlineData(KeyboardKey.F11, false, Key.None, true)]
    [InlineData(KeyboardKey.Enter, true, Key.Enter, true)]   // Alt+Enter: the window's, never the game's play
    [InlineData(KeyboardKey.KpEnter, true, Key.Enter, true)]
    [InlineData(KeyboardKey.Space, true, Key.Space, false)]  // Alt+Space is still a tap
    [InlineData(KeyboardKey.A, false, Key.None, false)]
    [InlineData(KeyboardKey.LeftAlt, false, Key.None, false)]
    public void Keyboard_keys_become_engine_keys_and_f11_or_alt_enter_switch_fullscreen(KeyboardKey key, bool alt, Key ours, bool toggles)
    {
        Assert.Equal(ours, InputMap.FromKeyboard(key));
        // The translation is not told about Alt, so Alt+Enter still gives Key.Enter above; this
        // second answer is what tells it apart from a plain Enter.
        Assert.Equal(toggles, InputMap.IsFullscreenToggle(key, alt));
    }
}
