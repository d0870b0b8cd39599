using Raylib_cs;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

/// <summary>The font's CPU half, made off the window's thread (no GL context is needed, so none is opened here).</summary>
public sealed unsafe class FontAtlasJobTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-font-job-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SystemFontFact]
    public void A_job_on_a_worker_hands_over_every_glyph_in_an_atlas_with_its_smaller_copies()
    {
        using var job = FontAtlasJob.Start();
        Assert.Equal(FontLocator.ShippedFont, job.Lookup.Path);

        Assert.True(job.TryTake(out var font, out var atlas, out string? problem), problem);
        try
        {
            Assert.Null(problem);
            // One more than asked for: the box drawn for a character the atlas lacks.
            Assert.Equal(GlyphSet.All().Length + 1, font.GlyphCount);
            Assert.True(atlas.Width > 0 && atlas.Height > 0);
            // Text drawn below the base size reads from these; without them it shimmers.
            Assert.True(atlas.Mipmaps > 1, $"{atlas.Mipmaps} level(s)");
            int a = Array.IndexOf(GlyphSet.All(), 'A');
            Assert.True(font.Recs[a].Width > 0 && font.Recs[a].Height > 0, "'A' has no place in the atlas");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
        Assert.Throws<InvalidOperationException>(() => job.TryTake(out _, out _, out _));
    }

    [SystemFontFact]
    public void Every_latin_letter_has_its_own_glyph_and_a_missing_one_draws_the_box_not_a_question_mark()
    {
        using var job = FontAtlasJob.RunNow(FontLocator.Locate());
        Assert.True(job.TryTake(out var font, out var atlas, out string? problem), problem);
        try
        {
            // The lookup only looks at the glyph table, but asks for an atlas texture first; none is uploaded here.
            var lookup = font;
            lookup.Texture.Id = 1;
            int box = font.GlyphCount - 1;
            int[] asked = GlyphSet.All();

            Assert.Equal(Array.IndexOf(asked, '?'), Raylib.GetGlyphIndex(lookup, '?'));
            Assert.All(asked, c => Assert.Equal(Array.IndexOf(asked, c), Raylib.GetGlyphIndex(lookup, c)));
            foreach (int missing in new[] { 0x4E2D, 0x0416, 0x1F600 })
                Assert.Equal(box, Raylib.GetGlyphIndex(lookup, missing));
            Assert.True(font.Recs[box].Width > 0 && font.Recs[box].Height > 0, "the box has no place in the atlas");
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
    }

    [Fact]
    public void A_font_gone_between_the_lookup_and_the_reading_is_refused_with_the_reason()
    {
        string gone = Path.Combine(_dir, "removed.ttf");
        using var job = FontAtlasJob.RunNow(new FontLookup(gone, FromOverride: false, []));

        Assert.False(job.TryTake(out _, out _, out string? problem));
        Assert.Contains("removed.ttf", problem);
    }

    [Fact]
    public void Without_a_font_file_there_is_nothing_to_take_and_no_problem_to_report()
    {
        using var job = FontAtlasJob.RunNow(new FontLookup(null, FromOverride: false, []));

        Assert.False(job.TryTake(out _, out _, out string? problem));
        Assert.Null(problem);
    }
}
