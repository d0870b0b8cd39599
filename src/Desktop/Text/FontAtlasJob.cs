using Raylib_cs;

namespace Tilvo.Desktop.Text;

/// <summary>
/// The CPU half of loading the interface font: finding the file, rasterising its glyphs and building the atlas with
/// its smaller copies. None of it needs the GL context, so a window run starts it on a worker as the process starts
/// and the first text drawn only uploads a texture. The result is taken once; what is never taken is freed on dispose.
/// </summary>
public sealed unsafe class FontAtlasJob : IDisposable
{
    // Glyphs are rasterised once at this size; drawing smaller goes through the smaller copies.
    public const int BaseSize = 96;
    public const int GlyphPadding = 4;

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
    /// Hands over the atlas image, its glyphs and their rectangles (the caller then owns them, as a font's parts);
    /// false, with the reason, when the file could not be read or rasterised. Once only.
    /// </summary>
    public bool TryTake(out Font font, out Image atlas, out string? problem)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_taken)
            throw new InvalidOperationException("The font atlas was already taken.");
        _taken = true;
        var prepared = _work.GetAwaiter().GetResult();
        font = prepared.Font;
        atlas = prepared.Atlas;
        problem = prepared.Problem;
        return prepared.Problem is null && prepared.Lookup.Path is not null;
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
        Free(_work.GetAwaiter().GetResult());
    }

    private static void Free(Prepared prepared)
    {
        if (prepared.Atlas.Data is not null)
            Raylib.UnloadImage(prepared.Atlas);
        if (prepared.Font.Glyphs is not null)
            Raylib.UnloadFontData(prepared.Font.Glyphs, prepared.Font.GlyphCount);
        if (prepared.Font.Recs is not null)
            Raylib.MemFree(prepared.Font.Recs);
    }

    // As the backend's own loader does, but the smaller copies are made from the atlas image here: a software GL
    // driver takes tens of milliseconds to make them after upload.
    private static Prepared Prepare(FontLookup lookup)
    {
        if (lookup.Path is not { } path)
            return new Prepared(lookup, default, default, null);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared(lookup, default, default, e.Message);
        }
        int[] glyphs = GlyphSet.All();
        var font = new Font { BaseSize = BaseSize, GlyphCount = glyphs.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* codepoints = glyphs)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, codepoints, glyphs.Length, FontType.Default);
        if (font.Glyphs is null)
            return new Prepared(lookup, default, default, "its glyphs could not be read");
        AddMissingGlyphBox(ref font, Array.IndexOf(glyphs, 'H'));
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, BaseSize, GlyphPadding, 0);
        font.Recs = recs;
        if (atlas.Data is null)
        {
            Free(new Prepared(lookup, font, default, null));
            return new Prepared(lookup, default, default, "its glyphs could not be packed");
        }
        Raylib.ImageMipmaps(ref atlas);
        return new Prepared(lookup, font, atlas, null);
    }

    /// <summary>
    /// Appends a hollow box as a second '?' glyph. The backend's lookup stops at the first glyph of a codepoint, so
    /// '?' itself still draws as '?', and it falls back to the last '?' it passed, so a character missing from the
    /// atlas draws as the box: visibly a gap, not a question the text never asked.
    /// </summary>
    private static void AddMissingGlyphBox(ref Font font, int capital)
    {
        var glyphs = (GlyphInfo*)Raylib.MemRealloc(font.Glyphs, (uint)((font.GlyphCount + 1) * sizeof(GlyphInfo)));
        if (glyphs is null)
            return;
        font.Glyphs = glyphs;
        GlyphInfo reference = glyphs[capital];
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
        glyphs[font.GlyphCount] = new GlyphInfo
        {
            Value = '?',
            OffsetX = reference.OffsetX,
            OffsetY = reference.Image.Height > 0 ? reference.OffsetY : BaseSize / 4,
            AdvanceX = width + 2 * Math.Max(reference.OffsetX, stroke),
            Image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        font.GlyphCount++;
    }

    private readonly record struct Prepared(FontLookup Lookup, Font Font, Image Atlas, string? Problem);
}
