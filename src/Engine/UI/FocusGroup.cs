using Tilvo.Engine.Input;

namespace Tilvo.Engine.UI;

/// <summary>
/// Key and pad navigation within one part of the interface (a panel, a card) while it is the part on top. Its
/// buttons are the enabled <see cref="Button"/>s below its root that are active now. Whoever owns the part calls
/// <see cref="Claim"/> each frame it is on top, so the engine's one focus (<see cref="UiSystem.Focused"/>) stays on
/// one of its buttons: the one it had last, or after <see cref="Restart"/> (a part that opens) its
/// <see cref="Main"/> button, or else the first in reading order.
/// </summary>
public sealed class FocusGroup
{
    private readonly SceneObject _root;
    private readonly List<Button> _found = new(16);
    private SceneObject[] _buttons = new SceneObject[16];
    private UiRect[] _rects = new UiRect[16];
    private int _count;
    private SceneObject? _remembered;
    private bool _fresh = true;

    public FocusGroup(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _root = root;
    }

    /// <summary>The button focused when the part opens; another is taken when it is not there.</summary>
    public SceneObject? Main { get; set; }

    /// <summary>The next <see cref="Claim"/> focuses <see cref="Main"/>, whatever was focused before.</summary>
    public void Restart()
    {
        _fresh = true;
        _remembered = null;
    }

    /// <summary>Puts the engine's focus on this group's button, unless it is on one already.</summary>
    public void Claim(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var current = ui.Focused;
        if (!_fresh && current is not null && Takes(current))
        {
            _remembered = current;
            return;
        }
        SceneObject? target;
        if (!_fresh && _remembered is { } remembered && Takes(remembered))
            target = remembered;
        else if (Main is { } main && Takes(main))
            target = main;
        else
            target = Collect(ui) > 0 ? _buttons[FocusNavigator.Next(_rects.AsSpan(0, _count), -1, backwards: false)] : null;
        ui.SetFocus(target);
        _remembered = target;
        // A part that opens before its buttons show (a close button that comes later) focuses once one is there.
        if (target is not null)
            _fresh = false;
    }

    /// <summary>
    /// Acts on this frame's navigation keys: arrows move, Tab and Shift+Tab step, Enter and Space press the focused
    /// button. Keys are read as the capture holder's when <paramref name="holder"/> is given. True when a button was
    /// pressed.
    /// </summary>
    public bool Navigate(UiSystem ui, InputState input, SceneObject? holder, bool arrows = true)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(input);
        if (Down(input, holder, Key.Tab))
            Step(ui, backwards: false);
        else if (Down(input, holder, Key.BackTab))
            Step(ui, backwards: true);
        else if (arrows && Down(input, holder, Key.Left))
            Move(ui, NavDirection.Left);
        else if (arrows && Down(input, holder, Key.Right))
            Move(ui, NavDirection.Right);
        else if (arrows && Down(input, holder, Key.Up))
            Move(ui, NavDirection.Up);
        else if (arrows && Down(input, holder, Key.Down))
            Move(ui, NavDirection.Down);
        else if (Down(input, holder, Key.Enter) || Down(input, holder, Key.Space))
            return PressFocused(ui);
        return false;
    }

    /// <summary>Moves the focus to the nearest button that way; false when there is none.</summary>
    public bool Move(UiSystem ui, NavDirection direction)
    {
        int from = IndexOfFocus(ui);
        int to = from < 0 ? -1 : FocusNavigator.Nearest(_rects.AsSpan(0, _count), from, direction);
        return FocusAt(ui, to);
    }

    /// <summary>Moves the focus to the next button in reading order (or the one before); false at the end.</summary>
    public bool Step(UiSystem ui, bool backwards)
    {
        int from = IndexOfFocus(ui);
        int to = FocusNavigator.Next(_rects.AsSpan(0, _count), from, backwards);
        return FocusAt(ui, to);
    }

    /// <summary>Presses the focused button as the pointer would; false when this group has none focused.</summary>
    public bool PressFocused(UiSystem ui)
    {
        if (ui.Focused is not { } focused || !Takes(focused))
            return false;
        ui.Press(focused);
        return true;
    }

    /// <summary>Whether the object is a button of this group now: below the root, active, with an enabled button.</summary>
    public bool Takes(SceneObject obj)
    {
        if (obj.DestroyedFlag || !obj.ActiveInHierarchy || obj.GetComponent<Button>() is not { IsActiveAndEnabled: true })
            return false;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, _root))
                return true;
        }
        return false;
    }

    private bool FocusAt(UiSystem ui, int index)
    {
        if (index < 0)
            return false;
        ui.SetFocus(_buttons[index]);
        _remembered = _buttons[index];
        _fresh = false;
        return true;
    }

    // The buttons as they stand, and the focused one's place among them (-1 when the focus is not here).
    private int IndexOfFocus(UiSystem ui)
    {
        Collect(ui);
        var focused = ui.Focused;
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_buttons[i], focused))
                return i;
        }
        return -1;
    }

    private int Collect(UiSystem ui)
    {
        _root.GetComponentsInChildren(_found);
        _count = 0;
        var view = ui.ViewSize;
        for (int i = 0; i < _found.Count; i++)
        {
            var button = _found[i];
            if (!button.IsActiveAndEnabled)
                continue;
            if (_count == _buttons.Length)
            {
                Array.Resize(ref _buttons, _count * 2);
                Array.Resize(ref _rects, _count * 2);
            }
            _buttons[_count] = button.SceneObject;
            _rects[_count] = UiSystem.FrameOf(button.SceneObject, view).ToScreen(view.Y);
            _count++;
        }
        _found.Clear();
        return _count;
    }

    private static bool Down(InputState input, SceneObject? holder, Key key) =>
        holder is null ? input.GetKeyDown(key) : input.GetKeyDown(holder, key);
}
