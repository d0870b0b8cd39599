using System.Numerics;
using Tilvo.Engine.Events;
using Tilvo.Engine.UI;

namespace Oskel.UI;

/// <summary>
/// Turns the pointer events of its object into three events. They are raised for every event the object receives,
/// whatever the engine <see cref="Button"/> beside it says: a non-interactable button only looks disabled, and a
/// press on it still raises <see cref="OnDown"/> and a click <see cref="OnClick"/>.
/// </summary>
public class OskelButton : EventTrigger
{
    private readonly HandlerList _onClick = new();
    private readonly HandlerList _onDown = new();
    private readonly HandlerList _onUp = new();

    public event Action OnClick { add => _onClick.Add(value); remove => _onClick.Remove(value); }

    public event Action OnDown { add => _onDown.Add(value); remove => _onDown.Remove(value); }

    public event Action OnUp { add => _onUp.Add(value); remove => _onUp.Remove(value); }

    /// <summary>The engine button on the same object (its look and tints), or null when there is none.</summary>
    public Button? Button { get; private set; }

    protected override void OnCreate() => Button = GetComponent<Button>();

    public override void OnPointerClick(Vector2 position)
    {
        base.OnPointerClick(position);
        _onClick.Raise();
    }

    public override void OnPointerPress(Vector2 position)
    {
        base.OnPointerPress(position);
        _onDown.Raise();
    }

    public override void OnPointerRelease(Vector2 position)
    {
        base.OnPointerRelease(position);
        _onUp.Raise();
    }
}
