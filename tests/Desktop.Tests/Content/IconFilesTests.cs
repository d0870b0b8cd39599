/*
 * Checks the images and icon containers that IconFiles writes by reading them back. PNG bytes go
 * through Decode, which uses Raylib, and the emblem tests then sample pixels at fractions of the
 * image's size. The ICO and ICNS tests walk the container's header and entries by byte offset and
 * decode each image found there. They pass Blank as the image source, so only size and layout
 * matter to them.
 */
using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Tilvo.Desktop.Content.Art;
using Tilvo.Desktop.Content.Icon;

namespace Tilvo.Desktop.Tests.Content;

public sealed class IconFilesTests
{
    // Read back by the backend's own decoder, so a fault in our encoder cannot hide behind a matching decoder.
    private static unsafe (int Width, int Height, Color[] Pixels) Decode(byte[] png)
    {
        Image image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // A failed load is reported through a null data pointer, so it must be caught before
            // any pixel is read.
            Assert.True(image.Data is not null, "the PNG did not decode");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, so this
            // must run even when the assertion above throws.
            Raylib.UnloadImage(image);
        }
    }

    private static byte[] Png(int size) => IconFiles.EncodePng(size, size, EmblemPainter.Paint(size));

    // The containers' tests need images of the right size, not the emblem's slow painting.
    private static byte[] Blank(int size) => IconFiles.EncodePng(size, size, new byte[size * size * 4]);

    /// <summary>
    /// Engine colours run from 0 to 1 and decoded ones from 0 to 255, hence the scaling. The
    /// tolerance leaves room for shading, while the alpha check demands a practically opaque pixel.
    /// </summary>
    private static void Near(Tilvo.Engine.Color expected, Color actual, int tolerance = 24) =>
        Assert.True(Math.Abs(expected.R * 255 - actual.R) <= tolerance && Math.Abs(expected.G * 255 - actual.G) <= tolerance
            && Math.Abs(expected.B * 255 - actual.B) <= tolerance && actual.A > 250,
            $"expected about {expected}, got {actual.R},{actual.G},{actual.B},{actual.A}");

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_emblem_decodes_at_each_size_with_clear_corners_the_tile_the_path_and_the_hero(int size)
    {
        var (width, height, pixels) = Decode(Png(size));
        // Takes fractions of the width and height, so the same spots are tested at each size: at
        // size 16, At(0.85, 0.5) reads column 13 of row 8, index 141.
        Color At(float u, float v) => pixels[(int)(v * size) * size + (int)(u * size)];

        Assert.Equal((size, size), (width, height));
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(0.99f, 0.99f).A);
        Near(Palette.TileSide, At(0.85f, 0.5f));   // the tile's face right of the path
        Near(Palette.TileTop, At(0.45f, 0.55f));   // the path's middle leg
        Near(Tilvo.Engine.Color.FromHex("#FF9F1C"), At(0.145f, 0.6f)); // the hero's body, clear of its eyes and shine
    }

    [Fact]
    public void The_gem_shows_its_facets_in_the_gem_colour()
    {
        var (_, _, pixels) = Decode(Png(256));

        // Pavilion and facets of the gem, near the path's far end.
        var gem = pixels[(int)(0.2f * 256) * 256 + (int)(0.73f * 256)];
        Assert.True(gem.R > 150 && gem.G < 120, $"no gem there: {gem.R},{gem.G},{gem.B}");
    }

    [Fact]
    public void The_ico_lists_each_size_and_points_at_its_png()
    {
        byte[] ico = IconFiles.Ico(IconFiles.IcoSizes, Blank);

        // The ICO header is six bytes: a reserved word, the type (1 for icons) and the number of
        // entries, all little-endian.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(IconFiles.IcoSizes.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < IconFiles.IcoSizes.Count; i++)
        {
            // Entries are 16 bytes each and follow the header, so the second begins at byte 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFiles.IcoSizes[i];
            // The width field is one byte and cannot hold 256, which the format writes as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(size, Decode(ico.AsSpan(offset, length).ToArray()).Width);
        }
    }

    [Fact]
    public void The_icns_length_and_every_entry_hold_together()
    {
        byte[] icns = IconFiles.Icns(IconFiles.IcnsEntries, Blank);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and this length counts the whole file including its own
        // 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            // An entry's length includes its 8 bytes of type and length, so the image is length -
            // 8 bytes long and adding length lands on the next entry.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(size, Decode(icns.AsSpan(at + 8, length - 8).ToArray()).Width);
            at += length;
        }
        // Ending exactly at the end proves that there are no stray bytes after the last entry.
        Assert.Equal(icns.Length, at);
    }
}
