using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tilvo.Desktop.Text;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;
using Color = Raylib_cs.Color;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Draws the interface's texts glyph by glyph from the font's atlas page, each line placed in its rect as aligned.
/// An outlined text is drawn in one pass, letters over their rim, by a shader that reads the page's rim field; where
/// there is none (the built-in font) or the width is beyond it, the rim is laid as copies around the letters.
/// Holds the font's texture, so it lives and dies on the thread that opened the window.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    // The backend's gap between two lines of a text, in pixels, unless it is told otherwise.
    private const float LineGap = 2;

    // Where the copies of a rim drawn without the shader sit; diagonals shortened so the rim has one width all round.
    private static readonly Vector2[] s_rimDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    // The rim field's grey back to base units from the letters (see AtlasBuilder), then the rim to that width with an
    // edge a pixel soft at any size, and the letters over it.
    private static readonly string s_rimFragment = string.Create(CultureInfo.InvariantCulture, $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 rimColor;
        uniform float rimWidth;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float distance = {{AtlasBuilder.Ring:0.0###}} + {{AtlasBuilder.Spread:0.0###}} * (1.0 - texel.r);
            float rim = clamp((rimWidth - distance) / max(fwidth(distance), 0.0001) + 0.5, 0.0, 1.0);
            float letters = texel.a * fragColor.a;
            float under = rim * rimColor.a * (1.0 - letters);
            float alpha = letters + under;
            finalColor = alpha > 0.0 ? vec4((fragColor.rgb * letters + rimColor.rgb * under) / alpha, alpha) : vec4(0.0);
        }
        """);

    private readonly Log _log;
    private readonly FontLookup _lookup;
    private FontAtlasJob? _job;
    private GlyphAtlas? _glyphs;
    private Texture2D _texture;
    private bool _ownsTexture;
    private Shader _rim;
    private bool _rimTried;
    private bool _rimReady;
    private int _rimColorLoc, _rimWidthLoc;
    private bool _disposed;

    /// <summary>The font is loaded when the first text is drawn; <paramref name="preparedFont"/> is then owned.</summary>
    public TextPainter(Log log, FontAtlasJob? preparedFont)
    {
        _log = log;
        _job = preparedFont;
        _lookup = preparedFont?.Lookup ?? FontLocator.Locate();
        foreach (string warning in _lookup.Warnings)
            log.Warning(warning);
        if (FontPath is { } path)
            log.Info($"Interface font: {path}");
        else
            log.Warning("No TrueType font found on this system; using the built-in font.");
    }

    /// <summary>The font file found for the interface, or null for the built-in font.</summary>
    public string? FontPath => _lookup.Path;

    /// <summary>
    /// Draws a text (lines split at '\n') in <paramref name="rect"/> at <paramref name="size"/> view units, with a rim
    /// of <paramref name="rimWidth"/> view units beneath the letters when <paramref name="rim"/> is not clear.
    /// </summary>
    public void Paint(ReadOnlySpan<char> text, Rectangle rect, float size, TextAlignment alignment, Color color, Color rim, float rimWidth)
    {
        var glyphs = _glyphs ?? Settle();
        if (rim.A == 0 || !(rimWidth > 0))
        {
            PaintLines(glyphs, text, rect, size, alignment, color, Vector2.Zero);
            return;
        }
        float reach = rimWidth * glyphs.BaseSize / size;
        if (reach >= AtlasBuilder.MinRim && reach <= glyphs.RimReach && RimReady())
        {
            Raylib.BeginShaderMode(_rim);
            var rimColor = new Vector4(rim.R, rim.G, rim.B, rim.A) / 255f;
            Raylib.SetShaderValue(_rim, _rimColorLoc, &rimColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_rim, _rimWidthLoc, &reach, ShaderUniformDataType.Float);
            PaintLines(glyphs, text, rect, size, alignment, color, Vector2.Zero);
            Raylib.EndShaderMode();
            return;
        }
        foreach (var d in s_rimDirections)
            PaintLines(glyphs, text, rect, size, alignment, rim, d * rimWidth);
        PaintLines(glyphs, text, rect, size, alignment, color, Vector2.Zero);
    }

    // Lines are placed one by one, so a centred block is centred line by line.
    private void PaintLines(GlyphAtlas glyphs, ReadOnlySpan<char> text, Rectangle rect, float size, TextAlignment alignment,
        Color color, Vector2 shift)
    {
        float spacing = Spacing(size);
        int lines = text.Count('\n') + 1;
        float height = size + (lines - 1) * (size + LineGap);
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + rect.Height - height,
            _ => rect.Y + (rect.Height - height) / 2,
        } + shift.Y;
        while (true)
        {
            int end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            float width = glyphs.LineWidth(line, size, spacing);
            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2,
            } + shift.X;
            PaintLine(glyphs, line, x, y, size, spacing, color);
            if (end < 0)
                return;
            text = text[(end + 1)..];
            y += size + LineGap;
        }
    }

    private void PaintLine(GlyphAtlas glyphs, ReadOnlySpan<char> line, float x, float y, float size, float spacing, Color color)
    {
        float scale = size / glyphs.BaseSize;
        foreach (var rune in line.EnumerateRunes())
        {
            ref readonly var g = ref glyphs.Find(rune.Value);
            if (g.Shows)
            {
                var target = new Rectangle(x + g.Left * scale, y + g.Top * scale, g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(_texture, g.Source, target, Vector2.Zero, 0, color);
            }
            x += g.Advance * scale + spacing;
        }
    }

    // The built-in bitmap font is 10 px with one pixel between letters; scaled fonts keep that proportion.
    private float Spacing(float size) => _ownsTexture ? 0 : size / 10f;

    private GlyphAtlas Settle()
    {
        using var job = _job ?? FontAtlasJob.RunNow(_lookup);
        _job = null;
        if (FontPath is { } path)
        {
            if (job.TryTake(out var glyphs, out var page, out string? problem) && Upload(page))
                return _glyphs = glyphs;
            _log.Warning($"The font '{path}' could not be loaded{(problem is null ? "" : $" ({problem})")}; using the built-in font.");
        }
        var font = Raylib.GetFontDefault();
        _texture = font.Texture;
        return _glyphs = GlyphAtlas.FromFont(font);
    }

    // Takes the page either way.
    private bool Upload(Raylib_cs.Image page)
    {
        if (page.Data is null)
            return false;
        _texture = Raylib.LoadTextureFromImage(page);
        Raylib.UnloadImage(page);
        if (_texture.Id == 0)
            return false;
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        _ownsTexture = true;
        return true;
    }

    private bool RimReady()
    {
        if (_rimTried)
            return _rimReady;
        _rimTried = true;
        _rim = Raylib.LoadShaderFromMemory((string?)null, s_rimFragment);
        _rimReady = _rim.Id != 0 && _rim.Id != Rlgl.GetShaderIdDefault();
        if (_rimReady)
        {
            _rimColorLoc = Raylib.GetShaderLocation(_rim, "rimColor");
            _rimWidthLoc = Raylib.GetShaderLocation(_rim, "rimWidth");
        }
        else
        {
            _log.Warning("The text outline shader did not compile; outlines are drawn as copies.");
        }
        return _rimReady;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _job?.Dispose();
        if (_ownsTexture)
            Raylib.UnloadTexture(_texture);
        if (_rimReady)
            Raylib.UnloadShader(_rim);
    }
}
