using System.Globalization;
using System.Numerics;

namespace Tilvo.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text aligned inside its rect. The font size is in reference units. The draw
/// command refers to the text's own characters, so showing a text costs nothing per frame. A text that changes
/// often (a score, a countdown) is written with <see cref="SetCharacters"/> or <see cref="SetNumber"/>, which copy
/// into a buffer the text keeps, so a change allocates nothing either.
/// </summary>
public sealed class Text : Graphic
{
    public const float DefaultFontSize = 48;

    private const int MinimumCharacters = 16;

    [SerializeField] private string _value = "";
    [SerializeField] private float _fontSize = DefaultFontSize;
    [SerializeField] private TextAlignment _alignment = TextAlignment.Center;
    [SerializeField] private Color _shadowColor = Color.Clear;
    [SerializeField] private Vector2 _shadowOffset = new(0, 8);
    [SerializeField] private Color _outlineColor = Color.Clear;
    [SerializeField] private float _outlineWidth;

    // Made with the text, so the first number it shows mid-game (a first game over) allocates nothing.
    private char[]? _characters = new char[MinimumCharacters];
    private int _characterCount;
    // Shows the buffer instead of _value, which then is built only when someone reads it.
    private bool _showsCharacters;
    private bool _valueStale;

    public string Value
    {
        get
        {
            if (_valueStale)
            {
                _value = new string(_characters!, 0, _characterCount);
                _valueStale = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _showsCharacters = false;
            _valueStale = false;
        }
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

    /// <summary>A copy drawn beneath the text in this colour (faded with the text); clear draws none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>Where the shadow sits from the text, in reference units, x to the right and y down.</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => _shadowOffset = value;
    }

    /// <summary>
    /// A rim of this colour around the letters (beneath them, faded with the text), so the text reads over light and
    /// dark alike; clear draws none. It goes with the letters' own draw command, which the host draws in one piece.
    /// </summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>How far the rim reaches out from the letters, in reference units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An outline width must be zero or more and finite.");
            _outlineWidth = value;
        }
    }

    /// <summary>Shows these characters; allocates only when they are longer than any shown before.</summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (_showsCharacters && characters.SequenceEqual(_characters.AsSpan(0, _characterCount)))
            return;
        if (_characters is null || _characters.Length < characters.Length)
            _characters = new char[Math.Max(MinimumCharacters, characters.Length)];
        characters.CopyTo(_characters);
        _characterCount = characters.Length;
        _showsCharacters = true;
        _valueStale = true;
    }

    /// <summary>Shows a plain decimal integer (no grouping, a leading '-' when negative) without allocating.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        SetCharacters(digits[..written]);
    }

    protected override void Populate(UiDrawList list, UiRect rect, Color color, float scale)
    {
        if (_showsCharacters ? _characterCount == 0 : _value.Length == 0)
            return;
        if (_shadowColor.A > 0)
        {
            var shadowRect = rect with { X = rect.X + _shadowOffset.X * scale, Y = rect.Y + _shadowOffset.Y * scale };
            Add(list, shadowRect, _shadowColor with { A = _shadowColor.A * color.A }, scale);
        }
        bool outlined = _outlineColor.A > 0 && _outlineWidth > 0;
        var rim = outlined ? _outlineColor with { A = _outlineColor.A * color.A } : default;
        Add(list, rect, color, scale, rim, outlined ? _outlineWidth * scale : 0);
    }

    private void Add(UiDrawList list, UiRect rect, Color color, float scale, Color rim = default, float rimWidth = 0)
    {
        if (_showsCharacters)
            list.AddText(rect, new ReadOnlyMemory<char>(_characters, 0, _characterCount), _fontSize * scale, _alignment, color, rim, rimWidth);
        else
            list.AddText(rect, _value, _fontSize * scale, _alignment, color, rim, rimWidth);
    }
}
