using System.Text;

using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class GlyphSetTests
{
    [Fact]
    public void The_glyph_list_holds_printable_ascii_and_each_extra_once()
    {
        int[] all = GlyphSet.All();

        Assert.Equal(all.Length, new HashSet<int>(all).Count);
        for (int c = 32; c <= 126; c++)
            Assert.Contains(c, all);
        Assert.All(GlyphSet.BeyondAscii, c =>
        {
            Assert.Contains(c, all);
            Assert.True(c > 126 && Rune.IsValid(c) && !Rune.IsControl(new Rune(c)), $"U+{c:X4} is not a drawable character beyond ASCII");
        });
    }
}
