using Oskel.DesignPatterns;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>Turns a tap on the screen into one class-level event.</summary>
public sealed class InputManager : SingletonBehaviour<InputManager>
{
    private static readonly HandlerList s_onInputDown = EventListeners.Track(new HandlerList());

    public static event Action OnInputDown { add => s_onInputDown.Add(value); remove => s_onInputDown.Remove(value); }

    public void TapScreenButton() => s_onInputDown.Raise();
}
