namespace Tilvo.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text aligned inside its rect. The font size is in reference units. The draw
/// command refers to <see cref="Value"/> itself, so showing a text costs nothing per frame; build a new string only
/// when what it says changes.
/// </summary>
public sealed class Text : Graphic
{
    public const float DefaultFontSize = 48;

    [SerializeField] private string _value = "";
    [SerializeField] private float _fontSize = DefaultFontSize;
    [SerializeField] private TextAlignment _alignment = TextAlignment.Center;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be positive and finite.");
            _fontSize = value;
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    protected override void Populate(UiDrawList list, UiRect rect, Color color, float scale)
    {
        if (_value.Length > 0)
            list.AddText(rect, _value, _fontSize * scale, _alignment, color);
    }
}
