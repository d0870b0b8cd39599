namespace Tilvo.Engine.UI;

/// <summary>The look a button is in. When several apply, the first listed here wins.</summary>
public enum ButtonState
{
    Disabled,
    Pressed,
    Highlighted,
    Normal,
}
