namespace Tilvo.Engine.UI;

/// <summary>
/// A picture asset: one of the shapes the backend draws, in a colour of its own. Shared by every image that shows it,
/// so it is never changed after creation; a different look is a different sprite.
/// </summary>
public sealed class Sprite
{
    public Sprite(SpriteShape shape, Color? tint = null, string? name = null)
    {
        if (!Enum.IsDefined(shape))
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a known sprite shape.");
        Shape = shape;
        Tint = tint ?? Color.White;
        Name = name ?? shape.ToString();
    }

    public SpriteShape Shape { get; }

    /// <summary>Multiplies the image's colour.</summary>
    public Color Tint { get; }

    public string Name { get; }

    public override string ToString() => Name;
}
