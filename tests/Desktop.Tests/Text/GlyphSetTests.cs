/*
 * Guards the lists of codepoints the font atlas is made from: no duplicates, full printable ASCII,
 * and a clean split between the two raster sizes.
 */
using System.Text;

using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class GlyphSetTests
{
    [Fact]
    public void The_glyph_list_holds_printable_ascii_and_each_extra_once_at_one_size_or_the_other()
    {
        int[] all = GlyphSet.All();

        Assert.Equal(all.Length, new HashSet<int>(all).Count);
        for (int c = 32; c <= 126; c++)
            Assert.Contains(c, all);
        Assert.All(GlyphSet.BeyondAscii, c =>
        {
            Assert.Contains(c, all);
            // Rune.IsValid has to come first, because the Rune constructor throws on a surrogate
            // or an out-of-range value.
            Assert.True(c > 126 && Rune.IsValid(c) && !Rune.IsControl(new Rune(c)), $"U+{c:X4} is not a drawable character beyond ASCII");
        });
        // As All has no duplicates, equal sorted sequences also prove that no codepoint is in both
        // size lists.
        Assert.Equal(all.Order(), GlyphSet.AtBaseSize.Concat(GlyphSet.AtHalfSize).Order());
        // Labels are written in ASCII and the symbols; only names need the Latin letters.
        Assert.All(GlyphSet.AtHalfSize, c => Assert.InRange(c, GlyphSet.FirstLatin1, GlyphSet.LastLatinExtendedA));
    }
}
