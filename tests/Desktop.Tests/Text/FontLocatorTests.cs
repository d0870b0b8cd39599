/*
 * Checks which font FontLocator.Locate chooses and which files it warns about. Each case writes
 * real files into a temporary folder through Create, calls Locate with explicit paths instead of
 * the machine's own, and compares the path, the FromOverride flag and the warnings. The order
 * under test is shipped font, override, then system candidates, with damaged files passed over.
 * The folder belongs to one test case, as xUnit makes a new instance for each, so layouts cannot
 * mix.
 */
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Layout names a.ttf, b.ttf, c.ttf and x.ttf: "b" is a font file, "b0" an empty file, "b!" a truncated font,
    // "b/" a directory. The last column lists the files the lookup must report as passed over.
    [Theory]
    [InlineData("b c", null, "b", "")]
    [InlineData("a b c", null, "a", "")]
    [InlineData("", null, null, "")]
    [InlineData("a0 c", null, "c", "a")]
    [InlineData("a! b", null, "b", "a")]
    [InlineData("a! b0 c", null, "c", "a b")]
    [InlineData("a! b!", null, null, "a b")]
    [InlineData("a/ b/ c", null, "c", "")]
    [InlineData("a x", "x", "x", "")]
    [InlineData("x", "x", "x", "")]
    [InlineData("a", "x", "a", "x")]
    [InlineData("a x0", "x", "a", "x")]
    [InlineData("a x!", "x", "a", "x")]
    [InlineData("a! x! c", "x", "c", "x a")]
    [InlineData("", "x", null, "x")]
    [InlineData("b", "", "b", "")]
    public void Picks_the_override_or_else_the_first_usable_candidate_and_reports_damaged_ones(
        string layout, string? overrideName, string? expected, string passedOver)
    {
        foreach (string entry in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Create(entry);
        // The three candidates are passed whether or not the layout creates them. One that is
        // absent, or is a directory, is skipped without a warning, unlike an empty or truncated
        // file.
        string[] candidates = [Font("a"), Font("b"), Font("c")];
        // An empty override must act like none. Run through Font it would become the path of a
        // missing '.ttf' file and earn a warning.
        string? overridePath = overrideName is null or "" ? overrideName : Font(overrideName);

        FontLookup found = FontLocator.Locate(overridePath, candidates);

        Assert.Equal(expected is null ? null : Font(expected), found.Path);
        // The null test matters when nothing is found and no override is given: both names are
        // null and would compare as equal.
        Assert.Equal(expected is not null && expected == overrideName, found.FromOverride);
        string[] reported = passedOver.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Warnings follow the order of trying, override first: "a! x! c" with x as the override
        // reports x, then a.
        Assert.Equal(reported.Length, found.Warnings.Count);
        for (int i = 0; i < reported.Length; i++)
        {
            Assert.Contains(Font(reported[i]), found.Warnings[i], StringComparison.Ordinal);
            if (reported[i] == overrideName)
                Assert.Contains(FontLocator.OverrideVariable, found.Warnings[i], StringComparison.Ordinal);
        }
    }

    // "s" is the shipped font; it comes before the override, which comes before the system's fonts.
    [Theory]
    [InlineData("s x a", "s", "")]
    [InlineData("s! x a", "x", "s")]
    [InlineData("x a", "x", "")]
    [InlineData("s0 x a", "x", "s")]
    public void The_shipped_font_comes_first_and_the_override_after_it(string layout, string expected, string passedOver)
    {
        foreach (string entry in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Create(entry);

        FontLookup found = FontLocator.Locate(Font("s"), Font("x"), [Font("a")]);

        Assert.Equal(Font(expected), found.Path);
        Assert.Equal(expected == "x", found.FromOverride);
        // A shipped font that is merely absent, as in "x a", brings no warning; only a damaged one
        // does.
        Assert.Equal(passedOver.Length == 0 ? 0 : 1, found.Warnings.Count);
        if (passedOver.Length > 0)
            Assert.Contains(Font(passedOver), found.Warnings[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("bad\0name.ttf")]
    [InlineData("   ")]
    public void A_malformed_override_falls_back_without_throwing(string overridePath)
    {
        Create("a");

        FontLookup found = FontLocator.Locate(overridePath, [Font("a")]);

        // Only the choice is checked, so whether a malformed override is also warned about is left
        // open here.
        Assert.Equal(Font("a"), found.Path);
        Assert.False(found.FromOverride);
    }

    private string Font(string name) => Path.Combine(_dir, name + ".ttf");

    /// <summary>
    /// The last character picks the kind of entry and is cut from the name; without a mark a sound
    /// font is written. For '!' the last 8 bytes are dropped, which leaves the table directory
    /// whole but takes away part of 'loca'.
    /// </summary>
    private void Create(string entry)
    {
        if (entry.EndsWith('/'))
            Directory.CreateDirectory(Font(entry[..^1]));
        else if (entry.EndsWith('0'))
            File.WriteAllBytes(Font(entry[..^1]), []);
        else if (entry.EndsWith('!'))
            File.WriteAllBytes(Font(entry[..^1]), TestFont.Build()[..^8]);
        else
            File.WriteAllBytes(Font(entry), TestFont.Build());
    }
}
