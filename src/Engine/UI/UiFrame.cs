namespace Tilvo.Engine.UI;

/// <summary>
/// Where an object sits while laying out: its rectangle in view pixels with y up (origin bottom left, as anchors
/// and positions are authored), the pixels per reference unit that its children's offsets and sizes get, and the
/// fade of the groups it lies in.
/// </summary>
internal readonly record struct UiFrame(float X, float Y, float Width, float Height, float ScaleX, float ScaleY, float Alpha = 1f)
{
    /// <summary>The same area, origin top left and y down, with a mirrored (negatively scaled) rect turned the right way round.</summary>
    public UiRect ToScreen(float viewHeight)
    {
        float left = MathF.Min(X, X + Width);
        float top = MathF.Max(Y, Y + Height);
        return new UiRect(left, viewHeight - top, MathF.Abs(Width), MathF.Abs(Height));
    }

    /// <summary>Pixels per reference unit for sizes that do not stretch (fonts, corner radii).</summary>
    public float UniformScale => MathF.Min(MathF.Abs(ScaleX), MathF.Abs(ScaleY));
}
