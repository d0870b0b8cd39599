using Tilvo.Engine;
using Tilvo.Engine.Events;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Platform.Screens;

/// <summary>
/// A stand-in's screen that takes over the window while it is open: consent card, full-screen ad, dialogs, rating
/// card, leaderboards. It sits on the platform canvas above the game and holds the input capture while open, so
/// nothing beneath it hears the pointer or the keys (the capture rules are on <see cref="InputState"/>). Keys and
/// pads work it as they do the game's panels: arrows and Tab move the focus among its buttons (from
/// <see cref="MainButton"/> at each opening), Enter and Space press the focused one; Escape cancels or closes it.
/// Enter with no button to focus is the screen's primary choice; a subclass decides what that and Escape mean.
/// </summary>
/// <remarks>
/// Screens are made closed with <see cref="Create{T}"/>, which runs <see cref="Build"/> while the object is still
/// detached, so the whole screen is data before any of it comes alive. The latest screen opened draws on top.
/// </remarks>
public abstract class ModalScreen : Behaviour
{
    private readonly HandlerList _closed = new();
    private FocusGroup? _focus;
    private bool _open;

    public bool IsOpen => _open;

    /// <summary>Raised after the screen has closed, whatever closed it.</summary>
    public event Action Closed
    {
        add => _closed.Add(value);
        remove => _closed.Remove(value);
    }

    /// <summary>Builds a closed screen of type T on the platform canvas of the engine.</summary>
    public static T Create<T>(GameEngine engine, string name) where T : ModalScreen, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var screen = obj.AddComponent<T>();
        screen._focus = new FocusGroup(obj);
        screen.Build();
        obj.SetParent(PlatformRoot.Of(engine).SceneObject, keepWorld: false);
        return screen;
    }

    /// <summary>The button focused when the screen opens; when unset or hidden, the first in reading order.</summary>
    protected Button? MainButton
    {
        get => Focus.Main?.GetComponent<Button>();
        set => Focus.Main = value?.SceneObject;
    }

    public void Open()
    {
        if (_open)
            return;
        _open = true;
        var obj = SceneObject;
        obj.SetSiblingIndex(int.MaxValue);
        obj.SetActive(true);
        Engine.Input.Capture(obj);
        Focus.Restart();
        OnOpened();
        Focus.Claim(Engine.Ui);
    }

    public void Close()
    {
        if (!_open)
            return;
        _open = false;
        EngineOrNull?.Input.Release(SceneObject);
        SceneObject.SetActive(false);
        OnClosed();
        _closed.Raise();
    }

    /// <summary>Adds the screen's content below its object; called once, before the screen is live.</summary>
    protected abstract void Build();

    /// <summary>Enter.</summary>
    protected virtual void OnPrimary() { }

    /// <summary>Escape; closes the screen unless a subclass says otherwise.</summary>
    protected virtual void OnCancel() => Close();

    protected virtual void OnOpened() { }

    protected virtual void OnClosed() { }

    /// <summary>Each frame while open, after the keys, with the real frame time (a paused game does not stop a screen).</summary>
    protected virtual void Animate(float unscaledDeltaTime) { }

    protected sealed override void OnFrame()
    {
        if (!_open)
            return;
        var input = Engine.Input;
        var obj = SceneObject;
        // Beneath a later screen the focus is that one's; it comes back here when that one closes.
        if (ReferenceEquals(input.CaptureHolder, obj))
            Focus.Claim(Engine.Ui);
        if (input.GetKeyDown(obj, Key.Escape))
            OnCancel();
        else if (!Focus.Navigate(Engine.Ui, input, obj) && input.GetKeyDown(obj, Key.Enter))
            OnPrimary();
        if (_open)
            Animate(Time.UnscaledDeltaTime);
    }

    private FocusGroup Focus => _focus ??= new FocusGroup(SceneObject);

    // Deactivated from outside (a quit, a parent switched off): the game beneath must not stay locked out.
    protected override void OnDisabled()
    {
        if (!_open)
            return;
        _open = false;
        EngineOrNull?.Input.Release(SceneObject);
    }
}
