using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>
/// A rectangle of a window in pixels; <see cref="Fit"/> gives the largest one of a fixed shape, centred, on whole
/// pixels: the interface column of a <see cref="WindowLayout"/>.
/// </summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool IsEmpty => !(Width > 0 && Height > 0);

    public static ViewRect Fit(float windowWidth, float windowHeight, float shapeWidth = 9, float shapeHeight = 16)
    {
        if (!(shapeWidth > 0 && shapeHeight > 0))
            throw new ArgumentOutOfRangeException(nameof(shapeWidth), "The view shape needs a positive width and height.");
        if (!(windowWidth > 0 && windowHeight > 0))
            return default; // minimised
        float aspect = shapeWidth / shapeHeight;
        float width = windowWidth, height = windowHeight;
        if (windowWidth / windowHeight > aspect)
            width = MathF.Max(1, MathF.Round(windowHeight * aspect));
        else
            height = MathF.Max(1, MathF.Round(windowWidth / aspect));
        return new ViewRect(MathF.Floor((windowWidth - width) / 2), MathF.Floor((windowHeight - height) / 2), width, height);
    }

    /// <summary>A window point relative to the view's top-left corner, in the same pixels.</summary>
    public Vector2 ToView(Vector2 windowPoint) => windowPoint - Position;

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.Y >= Y && windowPoint.X < X + Width && windowPoint.Y < Y + Height;
}
