namespace Tilvo.Engine.UI;

/// <summary>
/// One thing to draw, in view pixels (origin top left). Colours already carry every tint. The text is the graphic's own
/// string or character buffer, not a copy; <see cref="TextSpan"/> reads either.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    UiRect Rect,
    Color Color,
    SpriteShape Shape = SpriteShape.RoundedRect,
    float CornerRadius = 0,
    string? Text = null,
    float FontSize = 0,
    TextAlignment Alignment = TextAlignment.Center,
    ReadOnlyMemory<char> Characters = default,
    float LineWidth = 0)
{
    public ReadOnlySpan<char> TextSpan => Text is not null ? Text.AsSpan() : Characters.Span;
}
