using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Events;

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

    private readonly HandlerList _onOpen = new();
    private readonly HandlerList _onClose = new();
    private readonly Action _onClosingFinished;
    private TweenerAnimator? _tweenerAnimator;

    protected OskelPanel() => _onClosingFinished = OnClosingFinished;

    /// <summary>Raised first thing in every <see cref="Open"/>, before the panel is shown.</summary>
    public event Action OnOpen { add => _onOpen.Add(value); remove => _onOpen.Remove(value); }

    /// <summary>Raised first thing in every <see cref="Close"/>.</summary>
    public event Action OnClose { add => _onClose.Add(value); remove => _onClose.Remove(value); }

    public State CurrentState { get; private set; }

    /// <summary>
    /// Shows the panel and starts its opening motion; when this returns the panel is open and its controls are live.
    /// A closing motion still playing is abandoned without its finish, so the panel is not hidden.
    /// </summary>
    public virtual void Open()
    {
        _onOpen.Raise();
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
