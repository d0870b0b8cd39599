using Raylib_cs;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

/// <summary>The font's CPU half, made off the window's thread (no GL context is needed, so none is opened here).</summary>
public sealed unsafe class FontAtlasJobTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-font-job-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The page is uploaded as it stands and kept for the whole run: every glyph on a page of 1024 x 1024 or less
    // is what keeps the game's memory near the bare program's.
    [SystemFontFact]
    public void A_job_on_a_worker_hands_over_every_glyph_on_one_small_page_with_its_smaller_copies()
    {
        using var job = FontAtlasJob.Start();
        Assert.Equal(FontLocator.ShippedFont, job.Lookup.Path);

        Assert.True(job.TryTake(out var glyphs, out var page, out string? problem), problem);
        try
        {
            Assert.Null(problem);
            Assert.All(GlyphSet.All(), c => Assert.True(glyphs.Has(c), $"U+{c:X4} has no glyph"));
            Assert.True(page.Width <= 1024 && page.Height <= 1024, $"the page is {page.Width} x {page.Height}");
            // Text drawn below the base size reads from these; without them it shimmers.
            Assert.True(page.Mipmaps > 1, $"{page.Mipmaps} level(s)");
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, page.Format);
            foreach (var g in glyphs.Glyphs)
            {
                if (!g.Shows)
                    continue;
                Assert.True(g.Source.X >= 0 && g.Source.Y >= 0 && g.Source.X + g.Source.Width <= page.Width
                    && g.Source.Y + g.Source.Height <= page.Height, $"U+{g.Codepoint:X4} lies outside the page");
            }
        }
        finally
        {
            Raylib.UnloadImage(page);
        }
        Assert.Throws<InvalidOperationException>(() => job.TryTake(out _, out _, out _));
    }

    // The letters beyond ASCII are rasterised at half the size: laid out in the same units, they sit on the line as
    // their plain letters do, neither twice nor half as large.
    [SystemFontFact]
    public void A_letter_made_at_half_size_takes_the_place_and_size_of_its_plain_letter()
    {
        using var job = FontAtlasJob.RunNow(FontLocator.Locate());
        Assert.True(job.TryTake(out var glyphs, out var page, out string? problem), problem);
        Raylib.UnloadImage(page);

        foreach (var (plain, accented) in new[] { ('e', 'é'), ('A', 'Ä'), ('n', 'ñ'), ('c', 'č') })
        {
            var p = glyphs.Find(plain);
            var a = glyphs.Find(accented);
            Assert.True(Math.Abs(p.Advance - a.Advance) <= 3, $"'{accented}' moves the pen {a.Advance}, '{plain}' {p.Advance}");
            // The pictures differ by the accent and their margins; the sizes are alike.
            Assert.InRange(a.Width / p.Width, 0.8f, 1.25f);
            Assert.InRange(a.Height / p.Height, 0.8f, 1.6f);
            Assert.True(Math.Abs(p.Left - a.Left) <= 5, $"'{accented}' starts at {a.Left}, '{plain}' at {p.Left}");
        }
        Assert.Equal(glyphs.LineWidth("Cafe", 48, 0), glyphs.LineWidth("Café", 48, 0), 1f);
    }

    [SystemFontFact]
    public void A_character_the_page_lacks_draws_the_box_not_a_question_mark()
    {
        using var job = FontAtlasJob.RunNow(FontLocator.Locate());
        Assert.True(job.TryTake(out var glyphs, out var page, out string? problem), problem);
        Raylib.UnloadImage(page);

        var question = glyphs.Find('?');
        Assert.Equal('?', question.Codepoint);
        foreach (int missing in new[] { 0x4E2D, 0x0416, 0x1F600 })
        {
            Assert.False(glyphs.Has(missing));
            var box = glyphs.Find(missing);
            Assert.True(box.Shows);
            Assert.NotEqual(question.Source, box.Source);
        }
        // A character made of two UTF-16 units is one box, not two.
        Assert.Equal(glyphs.Find(0x4E2D).Advance * 0.5f, glyphs.LineWidth("\U0001F600", 48, 0), 2);
    }

    [Fact]
    public void A_font_gone_between_the_lookup_and_the_reading_is_refused_with_the_reason()
    {
        string gone = Path.Combine(_dir, "removed.ttf");
        using var job = FontAtlasJob.RunNow(new FontLookup(gone, FromOverride: false, []));

        Assert.False(job.TryTake(out _, out _, out string? problem));
        Assert.Contains("does not exist", problem);
    }

    // The bytes rasterised are the bytes checked: a file damaged after the lookup chose it is refused, not loaded.
    [Fact]
    public void A_font_damaged_between_the_lookup_and_the_reading_is_refused_with_the_reason()
    {
        string damaged = Path.Combine(_dir, "damaged.ttf");
        File.WriteAllBytes(damaged, TestFont.Build()[..40]);
        using var job = FontAtlasJob.RunNow(new FontLookup(damaged, FromOverride: false, []));

        Assert.False(job.TryTake(out _, out _, out string? problem));
        Assert.Contains("table", problem);
    }

    [Fact]
    public void Without_a_font_file_there_is_nothing_to_take_and_no_problem_to_report()
    {
        using var job = FontAtlasJob.RunNow(new FontLookup(null, FromOverride: false, []));

        Assert.False(job.TryTake(out _, out _, out string? problem));
        Assert.Null(problem);
    }
}
