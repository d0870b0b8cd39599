namespace Tilvo.Engine.Input;

/// <summary>Which mouse button pressed the pointer; a touch is the primary one.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
