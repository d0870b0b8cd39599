namespace Tilvo.Engine.UI;

/// <summary>
/// One thing to draw, in view pixels (origin top left). Colours already carry every tint. The text is the graphic's own
/// string or character buffer, not a copy; <see cref="TextSpan"/> reads either. A host may clip what it draws to the
/// view, except <see cref="Unclipped"/> commands, which reach over the whole screen (<see cref="Graphic.CoversScreen"/>).
/// <see cref="LineWidth"/> is an outline's line; for a text whose <see cref="OutlineColor"/> is not clear, it is how far
/// the rim around the letters reaches out from them, drawn beneath the letters in one piece.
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
    bool Unclipped = false,
    float LineWidth = 0,
    Color OutlineColor = default)
{
    public ReadOnlySpan<char> TextSpan => Text is not null ? Text.AsSpan() : Characters.Span;
}
