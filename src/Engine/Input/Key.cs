namespace Tilvo.Engine.Input;

/// <summary>
/// The keys the game reads. Escape is the back key; <see cref="BackTab"/> is Tab with Shift held; <see cref="Pause"/>
/// is the pause key of a run.
/// </summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    Tab,
    BackTab,
    Pause,
}
