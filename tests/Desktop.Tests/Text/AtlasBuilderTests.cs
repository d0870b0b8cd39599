using Raylib_cs;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed unsafe class AtlasBuilderTests
{
    // A square of full coverage, ten texels a side, whose right edge is the outline at x = 10: a texel j to the right
    // of it lies j + 0.5 texels out. Its grey is whole next to the letters, falls by a fifth per base unit beyond the
    // first and is gone past six; a half-size glyph's texel spans two base units.
    [Theory]
    [InlineData(1, 6, 0, 255)]
    [InlineData(1, 6, 1, 230)]
    [InlineData(1, 6, 3, 128)]
    [InlineData(1, 6, 5, 26)]
    [InlineData(2, 4, 0, 255)]
    [InlineData(2, 4, 1, 153)]
    [InlineData(2, 4, 2, 51)]
    [InlineData(2, 4, 3, 0)]
    public void The_rim_field_is_whole_beside_the_letters_and_falls_with_the_distance_from_them(int unitsPerTexel, int pad, int outside, int grey)
    {
        const int side = 10;
        var coverage = new byte[side * side];
        Array.Fill(coverage, (byte)255);
        int width = side + 2 * pad;
        var page = new byte[width * width * 2];

        AtlasBuilder.Field(coverage, side, side, pad, unitsPerTexel, page, width, 0, 0, new float[width * width]);

        int row = pad + side / 2;
        int at = (row * width + pad + side + outside) * 2;
        Assert.InRange(page[at], grey - 2, grey + 2);
        Assert.Equal(0, page[at + 1]);
        int inside = (row * width + pad + side / 2) * 2;
        Assert.Equal((255, 255), (page[inside], page[inside + 1]));
    }

    // The page is drawn as it stands for plain text: the backend multiplies the colour by the grey, so wherever a
    // filtered read of any copy can pick up coverage, a grey short of 255 would darken the letters' edges.
    [Fact]
    public void Glyphs_are_packed_apart_inside_the_page_and_every_copy_keeps_the_grey_whole_beside_coverage()
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(3 * sizeof(GlyphInfo)));
        glyphs[0] = Glyph('A', 40, 60, ring: true);
        glyphs[1] = Glyph(' ', 0, 0, ring: false);
        glyphs[2] = Glyph('B', 25, 33, ring: false);
        try
        {
            var atlas = AtlasBuilder.Build([new AtlasBuilder.Run(glyphs, 3, unitsPerTexel: 1, padding: 6)], missing: 0, 96, out var page);
            try
            {
                Assert.Equal(3, atlas.Count);
                Assert.False(atlas.Find(' ').Shows);
                var a = atlas.Find('A').Source;
                var b = atlas.Find('B').Source;
                Assert.Equal((52f, 72f), (a.Width, a.Height));
                Assert.True(a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y, $"{a} and {b} overlap");
                Assert.True(b.X + b.Width <= page.Width && b.Y + b.Height <= page.Height);

                byte* level = (byte*)page.Data;
                int w = page.Width, h = page.Height;
                for (int l = 0; l < page.Mipmaps; l++)
                {
                    for (int y = 0; y < h; y++)
                    {
                        for (int x = 0; x < w; x++)
                        {
                            if (level[(y * w + x) * 2 + 1] == 0)
                                continue;
                            for (int ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
                            {
                                for (int nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
                                    Assert.True(level[(ny * w + nx) * 2] == 255, $"level {l}: grey {level[(ny * w + nx) * 2]} at ({nx}, {ny}) beside coverage");
                            }
                        }
                    }
                    level += w * h * 2;
                    (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
                }
                Assert.Equal(1, w * h);
            }
            finally
            {
                Raylib.UnloadImage(page);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 3);
        }
    }

    // Coverage with soft edges, as the rasteriser gives it: a filled ellipse, or a hollow ring.
    private static GlyphInfo Glyph(char value, int width, int height, bool ring)
    {
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (width > 0)
        {
            var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    float dx = (x + 0.5f) / width * 2 - 1, dy = (y + 0.5f) / height * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float c = ring ? 1 - MathF.Abs(r - 0.7f) * 8 : (1 - r) * 10;
                    pixels[y * width + x] = (byte)(Math.Clamp(c, 0, 1) * 255);
                }
            }
            image.Data = pixels;
        }
        return new GlyphInfo { Value = value, AdvanceX = width + 4, Image = image };
    }
}
