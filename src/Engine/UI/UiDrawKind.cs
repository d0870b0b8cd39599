namespace Tilvo.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A plain fill, with rounded corners when the radius is positive.</summary>
    Rect,
    Sprite,
    Text,
    /// <summary>
    /// A line of <see cref="UiDrawCommand.LineWidth"/> around the outside of the rect: a rounded frame whose inner
    /// corners have the corner radius, or a ring when the shape is <see cref="SpriteShape.Circle"/>.
    /// </summary>
    Outline,
}
