using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Layout names a.ttf, b.ttf, c.ttf and x.ttf: "b" is a font file, "b0" an empty file, "b/" a directory.
    [Theory]
    [InlineData("b c", null, "b", false)]
    [InlineData("a b c", null, "a", false)]
    [InlineData("", null, null, false)]
    [InlineData("a0 c", null, "c", false)]
    [InlineData("a/ b/ c", null, "c", false)]
    [InlineData("a x", "x", "x", false)]
    [InlineData("x", "x", "x", false)]
    [InlineData("a", "x", "a", true)]
    [InlineData("a x0", "x", "a", true)]
    [InlineData("", "x", null, true)]
    [InlineData("b", "", "b", false)]
    public void Picks_the_override_or_else_the_first_usable_candidate(string layout, string? overrideName, string? expected, bool warns)
    {
        foreach (string entry in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Create(entry);
        string[] candidates = [Font("a"), Font("b"), Font("c")];
        string? overridePath = overrideName is null or "" ? overrideName : Font(overrideName);

        FontLookup found = FontLocator.Locate(overridePath, candidates);

        Assert.Equal(expected is null ? null : Font(expected), found.Path);
        Assert.Equal(expected is not null && expected == overrideName, found.FromOverride);
        if (warns)
            Assert.Contains(FontLocator.OverrideVariable, found.Warning, StringComparison.Ordinal);
        else
            Assert.Null(found.Warning);
    }

    [Theory]
    [InlineData("bad\0name.ttf")]
    [InlineData("   ")]
    public void A_malformed_override_falls_back_without_throwing(string overridePath)
    {
        Create("a");

        FontLookup found = FontLocator.Locate(overridePath, [Font("a")]);

        Assert.Equal(Font("a"), found.Path);
        Assert.False(found.FromOverride);
    }

    private string Font(string name) => Path.Combine(_dir, name + ".ttf");

    private void Create(string entry)
    {
        if (entry.EndsWith('/'))
            Directory.CreateDirectory(Font(entry[..^1]));
        else if (entry.EndsWith('0'))
            File.WriteAllBytes(Font(entry[..^1]), []);
        else
            File.WriteAllBytes(Font(entry), [0, 1, 0, 0, 0]);
    }
}
