using System.Numerics;
using Tilvo.Engine.Events;

namespace Tilvo.Engine.UI;

/// <summary>
/// Turns the pointer events of its object into events: press, release and click, for any mouse button or a touch.
/// Subclasses that add their own reactions override the handlers and call the base first. The subscriptions are
/// made at run time and are not copied by cloning.
/// </summary>
public class EventTrigger : Behaviour, IPointerHandler
{
    private readonly HandlerList _pressed = new();
    private readonly HandlerList _released = new();
    private readonly HandlerList _clicked = new();

    public event Action PointerPressed
    {
        add => _pressed.Add(value);
        remove => _pressed.Remove(value);
    }

    public event Action PointerReleased
    {
        add => _released.Add(value);
        remove => _released.Remove(value);
    }

    public event Action PointerClicked
    {
        add => _clicked.Add(value);
        remove => _clicked.Remove(value);
    }

    /// <summary>Any mouse button counts for an event trigger.</summary>
    public bool TakesAnyButton => true;

    public virtual void OnPointerPress(Vector2 position) => _pressed.Raise();

    public virtual void OnPointerRelease(Vector2 position) => _released.Raise();

    public virtual void OnPointerClick(Vector2 position) => _clicked.Raise();
}
