using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Tilvo.Desktop.Text;

/// <summary>
/// The CPU half of loading the interface font: finding the file, rasterising its glyphs and building the atlas page
/// with its smaller copies and rim field (<see cref="AtlasBuilder"/>). None of it needs the GL context, so a window run
/// starts it on a worker as the process starts and the first text drawn only uploads a texture. The result is taken
/// once; what is never taken is freed on dispose.
/// </summary>
public sealed unsafe class FontAtlasJob : IDisposable
{
    // Glyphs are rasterised once at this size (the letters beyond ASCII at half of it); drawing smaller goes through
    // the smaller copies. The margins hold the widest rim and keep neighbours apart in the smaller copies.
    public const int BaseSize = 96;
    public const int GlyphPadding = 6;
    public const int HalfGlyphPadding = 4;

    private readonly Task<Prepared> _work;
    private bool _taken;
    private bool _disposed;

    private FontAtlasJob(Task<Prepared> work) => _work = work;

    /// <summary>Begins on a worker, looking the font up the usual way (<see cref="FontLocator.Locate()"/>).</summary>
    public static FontAtlasJob Start() => new(Task.Run(static () => Prepare(FontLocator.Locate())));

    /// <summary>Does the work now, on this thread, for the font <paramref name="lookup"/> found.</summary>
    public static FontAtlasJob RunNow(FontLookup lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        return new(Task.FromResult(Prepare(lookup)));
    }

    /// <summary>Which font was found and what was passed over; waits for the worker.</summary>
    public FontLookup Lookup => _work.GetAwaiter().GetResult().Lookup;

    /// <summary>
    /// Hands over the glyph table and the atlas page with its smaller copies (the caller then owns the image); false,
    /// with the reason, when the file could not be read or rasterised. Once only.
    /// </summary>
    public bool TryTake([NotNullWhen(true)] out GlyphAtlas? glyphs, out Image atlas, out string? problem)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_taken)
            throw new InvalidOperationException("The font atlas was already taken.");
        _taken = true;
        var prepared = _work.GetAwaiter().GetResult();
        glyphs = prepared.Glyphs;
        atlas = prepared.Atlas;
        problem = prepared.Problem;
        return glyphs is not null;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_taken)
            return;
        _taken = true;
        // Waits for a worker still rasterising, so its memory is not left behind.
        var prepared = _work.GetAwaiter().GetResult();
        if (prepared.Atlas.Data is not null)
            Raylib.UnloadImage(prepared.Atlas);
    }

    // The backend's rasteriser gives each glyph's coverage; the page, its smaller copies and its rim field are made
    // here (see AtlasBuilder), and the glyphs' own pictures are freed at once.
    private static Prepared Prepare(FontLookup lookup)
    {
        if (lookup.Path is not { } path)
            return new Prepared(lookup, null, default, null);
        if (FontFileCheck.Read(path, out var bytes) is { } problem)
            return new Prepared(lookup, null, default, problem);
        using var file = bytes!;
        GlyphInfo* full = null, half = null;
        int fullCount = GlyphSet.AtBaseSize.Count, halfCount = GlyphSet.AtHalfSize.Count;
        try
        {
            full = Rasterise(file, GlyphSet.AtBaseSize, BaseSize);
            half = Rasterise(file, GlyphSet.AtHalfSize, BaseSize / 2);
            if (full is null || half is null)
                return new Prepared(lookup, null, default, "its glyphs could not be read");
            full = AddMissingGlyphBox(full, fullCount);
            if (full is null)
                return new Prepared(lookup, null, default, "its glyphs could not be read");
            fullCount++;
            ReadOnlySpan<AtlasBuilder.Run> runs =
            [
                new(full, fullCount, unitsPerTexel: 1, GlyphPadding),
                new(half, halfCount, unitsPerTexel: 2, HalfGlyphPadding),
            ];
            var glyphs = AtlasBuilder.Build(runs, missing: fullCount - 1, BaseSize, out var page);
            return new Prepared(lookup, glyphs, page, null);
        }
        finally
        {
            if (full is not null)
                Raylib.UnloadFontData(full, fullCount);
            if (half is not null)
                Raylib.UnloadFontData(half, halfCount);
        }
    }

    private static GlyphInfo* Rasterise(NativeBytes file, IReadOnlyList<int> codepoints, int size)
    {
        int[] list = [.. codepoints];
        fixed (byte* data = file.Span)
        fixed (int* cps = list)
            return Raylib.LoadFontData(data, file.Length, size, cps, list.Length, FontType.Default);
    }

    /// <summary>
    /// Appends a hollow box, drawn for any character the atlas lacks: visibly a gap, not a question the text never
    /// asked. Answers the grown array (null when it could not grow; the old one is then freed).
    /// </summary>
    private static GlyphInfo* AddMissingGlyphBox(GlyphInfo* glyphs, int count)
    {
        var grown = (GlyphInfo*)Raylib.MemRealloc(glyphs, (uint)((count + 1) * sizeof(GlyphInfo)));
        if (grown is null)
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        GlyphInfo reference = default;
        for (int i = 0; i < count; i++)
        {
            if (grown[i].Value == 'H')
                reference = grown[i];
        }
        int height = Math.Max(reference.Image.Height, BaseSize / 2);
        int width = Math.Max(height * 3 / 5, 4);
        int stroke = Math.Max(height / 12, 2);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                pixels[y * width + x] = edge ? (byte)255 : (byte)0;
            }
        }
        grown[count] = new GlyphInfo
        {
            Value = '?',
            OffsetX = reference.OffsetX,
            OffsetY = reference.Image.Height > 0 ? reference.OffsetY : BaseSize / 4,
            AdvanceX = width + 2 * Math.Max(reference.OffsetX, stroke),
            Image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return grown;
    }

    private readonly record struct Prepared(FontLookup Lookup, GlyphAtlas? Glyphs, Image Atlas, string? Problem);
}
