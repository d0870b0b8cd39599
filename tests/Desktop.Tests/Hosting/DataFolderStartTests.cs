/*
 * Starts the game as a separate process with a home folder it cannot use, and checks that it fails
 * with advice and leaves no files behind.
 */
namespace Tilvo.Desktop.Tests.Hosting;

public sealed class DataFolderStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-nohome-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("relative/home")]
    [InlineData("/nonexistent-tilvo-home")]
    public void Without_a_usable_home_the_game_names_the_data_dir_option_and_writes_nothing_where_it_was_started(string home)
    {
        // The process starts inside the empty _dir, so a folder made from "relative/home" would
        // show up there and fail the last check.
        var result = GameProcess.Run(["--print-save"], new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = null,
            ["TILVO_DATA_DIR"] = null,
        }, workingDirectory: _dir);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--data-dir", result.Errors, StringComparison.Ordinal);
        Assert.Contains(home, result.Errors, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
    }
}
