namespace Tilvo.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A plain fill, with rounded corners when the radius is positive.</summary>
    Rect,
    Sprite,
    Text,
}
