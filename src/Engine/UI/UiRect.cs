using System.Numerics;

namespace Tilvo.Engine.UI;

/// <summary>A rectangle of the view in pixels, origin top left, y down: the space of the pointer and of drawing.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Left and top edges belong to the rectangle, right and bottom ones do not, so touching rects never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;
}
