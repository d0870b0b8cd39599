using Raylib_cs;

namespace Tilvo.Desktop.Text;

/// <summary>
/// The glyphs of an atlas page and how text is laid out with them: a character the page lacks is drawn as its
/// missing-glyph box. Sizes are in the font's base units. A page may carry a rim field beside its coverage (see
/// <see cref="AtlasBuilder"/>), from which an outline of any width up to <see cref="RimReach"/> is drawn with the
/// letters in one pass.
/// </summary>
public sealed class GlyphAtlas
{
    // Codepoints below this are found by index; the few above it through a table.
    private const int Direct = 0x0250;

    private readonly Glyph[] _glyphs;
    private readonly int[] _direct;
    private readonly Dictionary<int, int> _beyond = [];
    private readonly int _missing;

    public GlyphAtlas(IReadOnlyList<Glyph> glyphs, int missing, float baseSize, float rimReach = 0)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        if ((uint)missing >= (uint)glyphs.Count)
            throw new ArgumentOutOfRangeException(nameof(missing), missing, $"The missing glyph must be one of the {glyphs.Count}.");
        _glyphs = [.. glyphs];
        _missing = missing;
        BaseSize = baseSize;
        RimReach = rimReach;
        _direct = new int[Direct];
        Array.Fill(_direct, -1);
        // The first glyph of a codepoint wins, so a box appended as a stand-in never hides a real glyph.
        for (int i = 0; i < _glyphs.Length; i++)
        {
            int c = _glyphs[i].Codepoint;
            if (i == missing)
                continue;
            if ((uint)c < Direct)
            {
                if (_direct[c] < 0)
                    _direct[c] = i;
            }
            else
            {
                _beyond.TryAdd(c, i);
            }
        }
    }

    /// <summary>The size the glyphs were laid out for: a text drawn at this size is drawn at one base unit a pixel.</summary>
    public float BaseSize { get; }

    /// <summary>The widest rim the page's rim field can draw, in base units; 0 for a page without one.</summary>
    public float RimReach { get; }

    public int Count => _glyphs.Length;

    public ReadOnlySpan<Glyph> Glyphs => _glyphs;

    /// <summary>Whether the page has a glyph of its own for the codepoint.</summary>
    public bool Has(int codepoint) => IndexOf(codepoint) >= 0;

    /// <summary>The codepoint's glyph, or the missing-glyph box.</summary>
    public ref readonly Glyph Find(int codepoint)
    {
        int i = IndexOf(codepoint);
        return ref _glyphs[i >= 0 ? i : _missing];
    }

    /// <summary>
    /// How wide one line is drawn at <paramref name="size"/>, with <paramref name="spacing"/> between characters (as
    /// the window backend measures it: the advances, and the spacing between them).
    /// </summary>
    public float LineWidth(ReadOnlySpan<char> line, float size, float spacing)
    {
        float scale = size / BaseSize;
        float width = 0;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            width += Find(rune.Value).Advance * scale;
            count++;
        }
        return count == 0 ? 0 : width + (count - 1) * spacing;
    }

    private int IndexOf(int codepoint)
    {
        if ((uint)codepoint < Direct)
            return _direct[codepoint];
        return _beyond.TryGetValue(codepoint, out int i) ? i : -1;
    }

    /// <summary>The glyph table of a font the window backend made (its built-in one): no rim field.</summary>
    public static unsafe GlyphAtlas FromFont(Font font)
    {
        var glyphs = new Glyph[font.GlyphCount];
        int missing = 0;
        float pad = font.GlyphPadding;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX;
            bool blank = info.Value is ' ' or '\t';
            glyphs[i] = new Glyph(info.Value, new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, blank ? 0 : rec.Width + 2 * pad, blank ? 0 : rec.Height + 2 * pad, advance);
            if (info.Value == '?')
                missing = i;
        }
        return new GlyphAtlas(glyphs, missing, font.BaseSize);
    }
}
