using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Events;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Oskel.UI;

/// <summary>
/// A panel of the interface: shows and hides its own object, plays its opening and closing motions through the
/// <see cref="TweenerAnimator"/> on the same object, and calls four hooks that each panel fills:
/// <list type="bullet">
/// <item><see cref="ActivatePanel"/> right after the object is shown, before the opening motion starts: follow the
/// model events the panel shows and fill its texts. It can run twice without <see cref="DeactivatePanel"/> between
/// (opened again while its closing motion runs, or while open), so it first removes what it is about to add:
/// remove, then add, and a handler is never doubled.</item>
/// <item><see cref="ActivateControls"/> once the opening motion has started: first <see cref="DeactivateControls"/>,
/// then wire the buttons.</item>
/// <item><see cref="DeactivateControls"/> first thing in <see cref="Close"/>: a closing panel takes no input.</item>
/// <item><see cref="DeactivatePanel"/> when the panel is hidden: at the end of its closing motion, and once at
/// creation, so it must be harmless with nothing subscribed.</item>
/// </list>
/// <see cref="Open"/> and <see cref="Close"/> check nothing and are valid in every state.
/// <para>Keys: while the panel is the topmost open one its canvas hands it the frame's keys (<see cref="TakeKeys"/>).
/// Arrows, Tab, Enter and Space move and press the focus among its buttons, which starts on
/// <c>_mainButton</c> at each opening; Escape is <see cref="Back"/>, which presses <c>_backKeyButton</c>. Both are
/// scene data; a panel with other keys overrides <see cref="OnKeys"/>.</para>
/// </summary>
public abstract class OskelPanel : Behaviour
{
    public enum State
    {
        Closed = 0,
        Opening = 1,
        Open = 2,
        Closing = 3,
    }

    [SerializeField] private OskelButton? _mainButton;
    [SerializeField] private OskelButton? _backKeyButton;

    private readonly HandlerList _onOpen = new();
    private readonly HandlerList _onClose = new();
    private readonly Action _onClosingFinished;
    private TweenerAnimator? _tweenerAnimator;
    private FocusGroup? _focus;

    protected OskelPanel() => _onClosingFinished = OnClosingFinished;

    /// <summary>Raised first thing in every <see cref="Open"/>, before the panel is shown.</summary>
    public event Action OnOpen { add => _onOpen.Add(value); remove => _onOpen.Remove(value); }

    /// <summary>Raised first thing in every <see cref="Close"/>.</summary>
    public event Action OnClose { add => _onClose.Add(value); remove => _onClose.Remove(value); }

    public State CurrentState { get; private set; }

    /// <summary>The button focused when the panel opens, if it has one.</summary>
    public OskelButton? MainButton => _mainButton;

    /// <summary>The button the back key presses, if it has one.</summary>
    public OskelButton? BackKeyButton => _backKeyButton;

    /// <summary>
    /// The frame's keys, for the topmost open panel: first the panel's own (<see cref="OnKeys"/>), then Escape as
    /// <see cref="Back"/>, then the focus.
    /// </summary>
    public void TakeKeys(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        ClaimFocus();
        if (OnKeys(input))
            return;
        if (input.GetKeyDown(Key.Escape))
            Back();
        else if (TakesFocus)
            Focus.Navigate(Engine.Ui, input, holder: null);
    }

    /// <summary>Keeps the interface's focus on this panel's buttons (or on none, for a panel without focus).</summary>
    public void ClaimFocus()
    {
        if (TakesFocus)
            Focus.Claim(Engine.Ui);
        else
            Engine.Ui.SetFocus(null);
    }

    /// <summary>Whether keys move a focus among the panel's buttons; a panel whose keys mean something else says no.</summary>
    protected virtual bool TakesFocus => true;

    /// <summary>The panel's own keys, before the back key and the focus; true when it took the frame's keys.</summary>
    protected virtual bool OnKeys(InputState input) => false;

    /// <summary>The back key: presses the back button, as a click would.</summary>
    protected virtual void Back()
    {
        if (_backKeyButton is { } back)
            Engine.Ui.Press(back.SceneObject);
    }

    /// <summary>Presses one of the panel's buttons as the pointer would, for a key that stands for it.</summary>
    protected void PressByKey(OskelButton button) => Engine.Ui.Press(button.SceneObject);

    private FocusGroup Focus => _focus ??= NewFocus();

    private FocusGroup NewFocus() => new(SceneObject) { Main = _mainButton?.SceneObject };

    /// <summary>
    /// Shows the panel and starts its opening motion; when this returns the panel is open and its controls are live.
    /// A closing motion still playing is abandoned without its finish, so the panel is not hidden.
    /// </summary>
    public virtual void Open()
    {
        _onOpen.Raise();
        Focus.Restart();
        Show();
        CurrentState = State.Opening;
        if (_tweenerAnimator is { } animator)
        {
            animator.Stop();
            animator.Play(TweenerTags.PANEL_OPEN, null);
        }
        CurrentState = State.Open;
        ActivateControls();
    }

    /// <summary>
    /// Takes the controls away at once and starts the closing motion, completing an opening motion still playing;
    /// the panel is hidden when the motion ends (inside this call when there is nothing to play).
    /// </summary>
    public virtual void Close()
    {
        _onClose.Raise();
        DeactivateControls();
        CurrentState = State.Closing;
        if (_tweenerAnimator is { } animator)
        {
            animator.End();
            animator.Play(TweenerTags.PANEL_CLOSE, _onClosingFinished);
        }
        else
        {
            OnClosingFinished();
        }
    }

    protected abstract void ActivatePanel();

    protected abstract void ActivateControls();

    protected abstract void DeactivateControls();

    protected abstract void DeactivatePanel();

    /// <summary>Every panel starts hidden. Overrides run this first.</summary>
    protected override void OnCreate()
    {
        // Made now: a panel first opened deep into play allocates nothing then.
        _focus = NewFocus();
        _tweenerAnimator = GetComponent<TweenerAnimator>();
        if (_tweenerAnimator is null)
            Engine.Log.Error($"Panel '{Name}' ({GetType().Name}) has no TweenerAnimator on its object; it opens and closes without motion.");
        CurrentState = State.Closed;
        Hide();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        ActivatePanel();
    }

    public void Hide()
    {
        DeactivatePanel();
        SceneObject.SetActive(false);
    }

    private void OnClosingFinished()
    {
        CurrentState = State.Closed;
        _tweenerAnimator?.Reset(TweenerTags.PANEL_CLOSE);
        Hide();
    }
}
