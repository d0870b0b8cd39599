using Raylib_cs;

namespace Tilvo.Desktop.Text;

/// <summary>
/// Packs rasterised glyphs onto one atlas page of grey and alpha texels, with its smaller copies, on the CPU. Alpha
/// is the glyph's coverage. Grey is a rim field: how near the letters a texel lies, 255 within <see cref="Ring"/> base
/// units of them and on every texel next to one they cover, falling to 0 over <see cref="Spread"/> more; from it a
/// shader draws an outline of any width in one pass. Drawn as it stands, the page still shows plain text exactly: the
/// backend multiplies the colour by the grey, which is 255 wherever the letters' coverage reaches, at every size.
/// </summary>
internal static unsafe class AtlasBuilder
{
    public const int PageWidth = 1024;

    public const float Ring = 1f;
    public const float Spread = 5f;

    /// <summary>The widths of rim the field draws as asked, in base units; narrower would come out wider.</summary>
    public const float MinRim = 2.5f;

    public const float MaxRim = Ring + Spread - 1f;

    /// <summary>Glyphs rasterised at one size: base units per texel, and the margin kept round each on the page.</summary>
    public readonly struct Run(GlyphInfo* glyphs, int count, int unitsPerTexel, int padding)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public int Count { get; } = count;
        public int UnitsPerTexel { get; } = unitsPerTexel;
        public int Padding { get; } = padding;
    }

    private readonly record struct Piece(int Run, int Index, int Width, int Height, int Padding);

    /// <summary>
    /// The glyph table of every run in order (<paramref name="missing"/> indexes it) and the page, in memory of the
    /// backend's, which the caller frees (or hands over with the image).
    /// </summary>
    public static GlyphAtlas Build(ReadOnlySpan<Run> runs, int missing, float baseSize, out Image page)
    {
        var pieces = new List<Piece>();
        int total = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            for (int i = 0; i < runs[r].Count; i++)
            {
                var image = runs[r].Glyphs[i].Image;
                if (HasInk(image))
                    pieces.Add(new Piece(r, i, image.Width + 2 * runs[r].Padding, image.Height + 2 * runs[r].Padding, runs[r].Padding));
            }
            total += runs[r].Count;
        }

        // Tallest first, row by row: the rows then waste little above their shorter glyphs.
        var order = pieces.ToArray();
        Array.Sort(order, static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));
        var places = new Dictionary<(int, int), (int X, int Y)>(order.Length);
        int x = 0, y = 0, row = 0;
        foreach (var p in order)
        {
            if (p.Width > PageWidth)
                throw new InvalidOperationException($"A glyph {p.Width} texels wide does not fit on a page {PageWidth} wide.");
            if (x + p.Width > PageWidth)
            {
                y += row;
                x = row = 0;
            }
            places[(p.Run, p.Index)] = (x, y);
            x += p.Width;
            row = Math.Max(row, p.Height);
        }
        int height = Math.Max(4, (y + row + 3) / 4 * 4);

        int levels = Levels(PageWidth, height);
        byte* data = (byte*)Raylib.MemAlloc((uint)ChainBytes(PageWidth, height, levels));
        var texels = new Span<byte>(data, PageWidth * height * 2);
        texels.Clear();
        var scratch = new float[order.Length == 0 ? 0 : order.Max(p => p.Width * p.Height)];

        var glyphs = new Glyph[total];
        int n = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            float u = runs[r].UnitsPerTexel;
            for (int i = 0; i < runs[r].Count; i++, n++)
            {
                var info = runs[r].Glyphs[i];
                float advance = (info.AdvanceX > 0 ? info.AdvanceX : info.Image.Width + info.OffsetX) * u;
                if (!places.TryGetValue((r, i), out var at))
                {
                    glyphs[n] = new Glyph(info.Value, default, 0, 0, 0, 0, advance);
                    continue;
                }
                int pad = runs[r].Padding, w = info.Image.Width, h = info.Image.Height;
                Field(new ReadOnlySpan<byte>(info.Image.Data, w * h), w, h, pad, u, texels, PageWidth, at.X, at.Y, scratch);
                glyphs[n] = new Glyph(info.Value, new Rectangle(at.X, at.Y, w + 2 * pad, h + 2 * pad),
                    (info.OffsetX - pad) * u, (info.OffsetY - pad) * u, (w + 2 * pad) * u, (h + 2 * pad) * u, advance);
            }
        }
        Mipmaps(data, PageWidth, height, levels);
        page = new Image { Data = data, Width = PageWidth, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        return new GlyphAtlas(glyphs, missing, baseSize, MaxRim);
    }

    /// <summary>
    /// Writes one glyph with its margin onto the page at (<paramref name="x0"/>, <paramref name="y0"/>): its coverage,
    /// and the rim field from how far each texel lies from the outline, which is found to a fraction of a texel from the
    /// coverage of the texels along it.
    /// </summary>
    internal static void Field(ReadOnlySpan<byte> coverage, int w, int h, int pad, float unitsPerTexel,
        Span<byte> page, int pageWidth, int x0, int y0, float[] scratch)
    {
        int pw = w + 2 * pad, ph = h + 2 * pad;
        var best = scratch.AsSpan(0, pw * ph);
        best.Fill(float.PositiveInfinity);
        int reach = (int)MathF.Ceiling((Ring + Spread) / unitsPerTexel) + 1;

        for (int gy = 0; gy < h; gy++)
        {
            for (int gx = 0; gx < w; gx++)
            {
                int c = coverage[gy * w + gx];
                if (c == 0 || (c == 255 && At(coverage, w, h, gx - 1, gy) > 0 && At(coverage, w, h, gx + 1, gy) > 0
                    && At(coverage, w, h, gx, gy - 1) > 0 && At(coverage, w, h, gx, gy + 1) > 0))
                    continue;
                // The outline crosses this texel where its coverage would be a half, along the way coverage rises.
                float dx = At(coverage, w, h, gx + 1, gy) - At(coverage, w, h, gx - 1, gy);
                float dy = At(coverage, w, h, gx, gy + 1) - At(coverage, w, h, gx, gy - 1);
                float length = MathF.Sqrt(dx * dx + dy * dy);
                float shift = c / 255f - 0.5f;
                float qx = gx + 0.5f, qy = gy + 0.5f;
                if (length > 0)
                {
                    qx -= dx / length * shift;
                    qy -= dy / length * shift;
                }
                int xa = Math.Max(-pad, (int)(qx - reach)), xb = Math.Min(w + pad - 1, (int)(qx + reach));
                int ya = Math.Max(-pad, (int)(qy - reach)), yb = Math.Min(h + pad - 1, (int)(qy + reach));
                for (int ty = ya; ty <= yb; ty++)
                {
                    float ey = ty + 0.5f - qy;
                    int rowAt = (ty + pad) * pw + pad;
                    for (int tx = xa; tx <= xb; tx++)
                    {
                        float ex = tx + 0.5f - qx;
                        float d2 = ex * ex + ey * ey;
                        if (d2 < best[rowAt + tx])
                            best[rowAt + tx] = d2;
                    }
                }
            }
        }

        for (int ty = 0; ty < ph; ty++)
        {
            int gy = ty - pad;
            int pageRow = ((y0 + ty) * pageWidth + x0) * 2;
            for (int tx = 0; tx < pw; tx++)
            {
                int gx = tx - pad;
                byte c = (byte)At(coverage, w, h, gx, gy);
                float d = MathF.Sqrt(best[ty * pw + tx]) * unitsPerTexel;
                page[pageRow + tx * 2] = Near(c >= 128 ? 0 : d);
                page[pageRow + tx * 2 + 1] = c;
            }
        }
        // Wherever a filtered read may pick up coverage, the grey must be whole.
        for (int gy = 0; gy < h; gy++)
        {
            for (int gx = 0; gx < w; gx++)
            {
                if (coverage[gy * w + gx] != 0)
                    Whole(page, pageWidth, x0 + pad + gx, y0 + pad + gy);
            }
        }
    }

    private static byte Near(float distance) =>
        (byte)MathF.Round(255f * Math.Clamp(1f - (distance - Ring) / Spread, 0f, 1f));

    private static int At(ReadOnlySpan<byte> coverage, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? coverage[y * w + x] : 0;

    // The grey of a texel and its eight neighbours made whole (255).
    private static void Whole(Span<byte> level, int width, int x, int y)
    {
        int height = level.Length / 2 / width;
        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(height - 1, y + 1); ny++)
        {
            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
                level[(ny * width + nx) * 2] = 255;
        }
    }

    /// <summary>Levels down to one texel, as the GL wants for a complete texture.</summary>
    internal static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    internal static long ChainBytes(int width, int height, int levels)
    {
        long bytes = 0;
        for (int i = 0; i < levels; i++)
        {
            bytes += (long)width * height * 2;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    /// <summary>
    /// Each smaller copy after the one before it, in the image's layout: both channels averaged over two by two,
    /// then the grey made whole again next to any coverage.
    /// </summary>
    internal static void Mipmaps(byte* data, int width, int height, int levels)
    {
        byte* source = data;
        int sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* target = source + sw * sh * 2;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int ch = 0; ch < 2; ch++)
                    {
                        int sum = source[(y0 * sw + x0) * 2 + ch] + source[(y0 * sw + x1) * 2 + ch]
                            + source[(y1 * sw + x0) * 2 + ch] + source[(y1 * sw + x1) * 2 + ch];
                        target[(y * dw + x) * 2 + ch] = (byte)((sum + 2) / 4);
                    }
                }
            }
            var span = new Span<byte>(target, dw * dh * 2);
            for (int y = 0; y < dh; y++)
            {
                for (int x = 0; x < dw; x++)
                {
                    if (span[(y * dw + x) * 2 + 1] != 0)
                        Whole(span, dw, x, y);
                }
            }
            source = target;
            sw = dw;
            sh = dh;
        }
    }

    private static bool HasInk(Image image)
    {
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            return false;
        return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).IndexOfAnyExcept((byte)0) >= 0;
    }
}
