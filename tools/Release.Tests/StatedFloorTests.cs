/*
 * Tests how Checker.StatedFloors reads the oldest supported glibc and macOS versions, first on
 * small sample texts and then on the project's real README, where both must be found.
 */
namespace Tilvo.Tools.Release.Tests;

public sealed class StatedFloorTests
{
    [Theory]
    [InlineData("# T\n## Play\nNeeds glibc 2.35 or later; macOS 15.0 or later.\n", "2.35", "15.0")]
    // Only the players' part counts: a version named in the developers' notes before it is no promise.
    [InlineData("# T\nBuilt with glibc 2.17 on macOS 11.0.\n## Play\nglibc 2.35, macOS 15.0\n", "2.35", "15.0")]
    [InlineData("# T\n## Play\nRuns on Linux and on macOS.\n", null, null)]
    public void The_floors_are_read_from_the_play_part(string readme, string? glibc, string? mac)
    {
        var (foundGlibc, foundMac) = Checker.StatedFloors(readme);

        Assert.Equal(glibc is null ? null : Version.Parse(glibc), foundGlibc);
        Assert.Equal(mac is null ? null : Version.Parse(mac), foundMac);
    }

    [Fact]
    public void The_project_readme_states_both_floors()
    {
        // Five levels above the build output, as in tools/Release.Tests/bin/Debug/framework, lies
        // the repository root.
        string readme = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "README.md");
        var (glibc, mac) = Checker.StatedFloors(File.ReadAllText(readme));

        Assert.NotNull(glibc);
        Assert.NotNull(mac);
    }
}
