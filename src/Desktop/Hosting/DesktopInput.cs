using System.Numerics;
using Raylib_cs;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Turns the window's input into the engine's, once per frame: pointer (any mouse button or the first touch) in game-view
/// pixels, the game's keys, and focus changes as focus and pause notifications.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
    ];

    private static readonly (PointerButton Ours, MouseButton Theirs)[] s_buttons =
    [
        (PointerButton.Primary, MouseButton.Left),
        (PointerButton.Secondary, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private bool _touchDown;
    private bool _mouseHeld;
    private MouseButton _heldButton;
    private bool _focused = true;

    public void Poll(GameEngine engine, ViewRect view)
    {
        var input = engine.Input;
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        window *= PixelsPerScreenUnit();
        var point = view.ToView(window);

        // Any mouse button presses the pointer (event triggers take them all); its own release lets it go.
        var button = PointerButton.Primary;
        bool pressed = touching && !_touchDown;
        if (!pressed && !_mouseHeld)
        {
            foreach (var (ours, theirs) in s_buttons)
            {
                if (Raylib.IsMouseButtonPressed(theirs))
                {
                    pressed = true;
                    button = ours;
                    _mouseHeld = true;
                    _heldButton = theirs;
                    break;
                }
            }
        }
        bool released = !touching && _touchDown;
        if (_mouseHeld && (Raylib.IsMouseButtonReleased(_heldButton) || !Raylib.IsMouseButtonDown(_heldButton)))
        {
            released = true;
            _mouseHeld = false;
        }
        _touchDown = touching;
        if (pressed)
            input.QueuePointerDown(point, button);
        if (released)
            input.QueuePointerUp(point);
        if (!pressed && !released)
            input.QueuePointerMove(point);

        foreach (var (key, raylibKey) in s_keys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
                input.QueueKeyDown(key);
        }

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            engine.NotifyFocus(focused);
            engine.NotifyPause(!focused);
        }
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
