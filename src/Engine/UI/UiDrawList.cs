namespace Tilvo.Engine.UI;

/// <summary>
/// What the interface draws this frame, back to front. Reused every frame; it grows only when a frame draws more than
/// any frame before.
/// </summary>
public sealed class UiDrawList
{
    // Room from the start for the busiest frame seen in play, two full panels crossing: growing later allocates mid-game.
    private UiDrawCommand[] _commands = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public void AddRect(UiRect rect, Color color, float cornerRadius = 0) =>
        Add(new UiDrawCommand(UiDrawKind.Rect, rect, color, CornerRadius: cornerRadius));

    public void AddSprite(UiRect rect, SpriteShape shape, Color color, float cornerRadius = 0) =>
        Add(new UiDrawCommand(UiDrawKind.Sprite, rect, color, shape, cornerRadius));

    public void AddText(UiRect rect, string text, float fontSize, TextAlignment alignment, Color color,
        Color outlineColor = default, float outlineWidth = 0) =>
        Add(new UiDrawCommand(UiDrawKind.Text, rect, color, Text: text, FontSize: fontSize, Alignment: alignment,
            LineWidth: outlineWidth, OutlineColor: outlineColor));

    public void AddText(UiRect rect, ReadOnlyMemory<char> characters, float fontSize, TextAlignment alignment, Color color,
        Color outlineColor = default, float outlineWidth = 0) =>
        Add(new UiDrawCommand(UiDrawKind.Text, rect, color, FontSize: fontSize, Alignment: alignment, Characters: characters,
            LineWidth: outlineWidth, OutlineColor: outlineColor));

    public void AddOutline(UiRect rect, SpriteShape shape, Color color, float cornerRadius, float lineWidth) =>
        Add(new UiDrawCommand(UiDrawKind.Outline, rect, color, shape, cornerRadius, LineWidth: lineWidth));

    public void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
    }

    // The commands a screen-covering graphic just added.
    internal void MarkUnclipped(int first)
    {
        for (int i = first; i < Count; i++)
            _commands[i] = _commands[i] with { Unclipped = true };
    }

    internal void Clear()
    {
        Array.Clear(_commands, 0, Count); // drop the strings of texts that are gone
        Count = 0;
    }
}
