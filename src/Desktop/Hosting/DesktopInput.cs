using System.Numerics;
using Raylib_cs;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Turns the window's input into the engine's, once per frame: the pointer (any mouse button or the first touch) in
/// game-view pixels, and keys and gamepad buttons as engine keys (<see cref="InputMap"/>). A key counts once per press:
/// holding it, and the system's key repeat, add nothing, and a press released before the next frame still counts.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (PointerButton Ours, MouseButton Theirs)[] s_buttons =
    [
        (PointerButton.Primary, MouseButton.Left),
        (PointerButton.Secondary, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private bool _touchDown;
    private bool _touchSwallowed;
    private bool _mouseHeld;
    private bool _mouseSwallowed;
    private MouseButton _heldButton;

    /// <summary>F11 or Alt+Enter was pressed in the last <see cref="Poll"/>.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <param name="swallowPresses">Presses that begin now are dropped, and so are their releases.</param>
    public void Poll(GameEngine engine, ViewRect view, bool swallowPresses = false)
    {
        var input = engine.Input;
        PollPointer(input, view, swallowPresses);

        // The backend queues every key press as it arrives, repeats excluded, so a press released within the same
        // frame is kept; its per-frame "pressed" state would lose it.
        FullscreenToggleRequested = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (InputMap.IsFullscreenToggle(key, alt))
                FullscreenToggleRequested = true;
            else if (!swallowPresses && InputMap.FromKeyboard(key, shift) is var ours and not Key.None)
                input.QueueKeyDown(ours);
        }

        for (int pad = 0; pad < InputMap.MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
                continue;
            var buttons = InputMap.GamepadButtons;
            for (int i = 0; i < buttons.Length; i++)
            {
                if (Raylib.IsGamepadButtonPressed(pad, buttons[i]) && !swallowPresses)
                    input.QueueKeyDown(InputMap.FromGamepad(buttons[i]));
            }
        }
    }

    private void PollPointer(InputState input, ViewRect view, bool swallow)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        window *= PixelsPerScreenUnit();
        var point = view.ToView(window);

        // Any mouse button presses the pointer (event triggers take them all); its own release lets it go.
        var button = PointerButton.Primary;
        bool pressed = false;
        bool released = false;
        if (touching && !_touchDown)
        {
            _touchSwallowed = swallow;
            pressed = !swallow;
        }
        else if (!touching && _touchDown)
        {
            released = !_touchSwallowed;
            _touchSwallowed = false;
        }
        _touchDown = touching;

        if (!pressed && !_mouseHeld)
        {
            foreach (var (ours, theirs) in s_buttons)
            {
                if (Raylib.IsMouseButtonPressed(theirs))
                {
                    pressed = !swallow;
                    button = ours;
                    _mouseHeld = true;
                    _mouseSwallowed = swallow;
                    _heldButton = theirs;
                    break;
                }
            }
        }
        if (_mouseHeld && (Raylib.IsMouseButtonReleased(_heldButton) || !Raylib.IsMouseButtonDown(_heldButton)))
        {
            released |= !_mouseSwallowed;
            _mouseHeld = false;
            _mouseSwallowed = false;
        }

        if (pressed)
            input.QueuePointerDown(point, button);
        if (released)
            input.QueuePointerUp(point);
        if (!pressed && !released)
            input.QueuePointerMove(point);
    }

    // Mouse positions come in screen units; the view is laid out in framebuffer pixels. They differ on high-DPI screens.
    private static Vector2 PixelsPerScreenUnit()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0)
            return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
