/*
 * Tests GlyphAtlas on a small hand-made table, with no font or window needed. LineWidth is checked
 * against sums worked out by hand, and Has and Find against codepoints inside and outside the
 * table. The source X of each entry is unique, so it tells which one Find returned.
 */
using Raylib_cs;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class GlyphAtlasTests
{
    // A table at base size 10: 'a' 6 wide, 'b' 4, the box 8; the box is appended after '?' with the same codepoint.
    private static readonly GlyphAtlas Table = new(
    [
        new Glyph('a', new Rectangle(0, 0, 8, 12), 0, 0, 8, 12, 6),
        new Glyph('b', new Rectangle(8, 0, 6, 12), 0, 0, 6, 12, 4),
        new Glyph('?', new Rectangle(14, 0, 6, 12), 0, 0, 6, 12, 5),
        new Glyph(0x20AC, new Rectangle(20, 0, 6, 12), 0, 0, 6, 12, 7),
        new Glyph('?', new Rectangle(26, 0, 10, 12), 0, 0, 10, 12, 8),
    ], missing: 4, baseSize: 10);

    [Theory]
    [InlineData("", 10, 0, 0)]
    [InlineData("a", 10, 3, 6)]
    [InlineData("ab", 10, 0, 10)]
    [InlineData("ab", 20, 0, 20)]
    [InlineData("aab", 10, 1.5f, 19)]
    [InlineData("a€", 10, 0, 13)]
    [InlineData("a?", 10, 0, 11)]
    [InlineData("az", 10, 0, 14)]
    [InlineData("a\U0001F600", 10, 0, 14)]
    public void A_line_is_as_wide_as_its_advances_at_the_size_with_the_spacing_between_them(string line, float size, float spacing, float width)
    {
        // Advances scale by size over base size and spacing goes only between characters: "aab" at
        // 10 with 1.5 gives 6 + 6 + 4 + 2 * 1.5 = 19. The emoji's two UTF-16 units count as one
        // box, 6 + 8 = 14.
        Assert.Equal(width, Table.LineWidth(line, size, spacing), 3);
    }

    [Fact]
    public void Only_what_the_table_holds_is_found_and_anything_else_is_the_box()
    {
        Assert.True(Table.Has('?'));
        // The box shares the codepoint of '?', so X must be 14, the real question mark, and not
        // 26.
        Assert.Equal(14, Table.Find('?').Source.X);
        Assert.True(Table.Has(0x20AC));
        foreach (int missing in new[] { 'z', 0x4E2D, 0x1F600, -1 })
        {
            Assert.False(Table.Has(missing));
            Assert.Equal(26, Table.Find(missing).Source.X);
        }
    }
}
