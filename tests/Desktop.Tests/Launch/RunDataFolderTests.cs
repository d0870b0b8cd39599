/*
 * Checks which data folder RunDataFolder.For picks for a set of launch options, and what disposing
 * it removes. The first two tests call it directly; InTheWindow starts the built game through
 * IsolatedPlayer and looks at what the process left on disk.
 */
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Tests.Windowed;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Launch;

public class RunDataFolderTests
{
    /// <summary>
    /// Columns: name, options, text the path must contain, and whether the folder is thrown away. A
    /// null text means no path is set at all, as for the player's own game.
    /// </summary>
    public static TheoryData<string, LaunchOptions, string?, bool> Choices => new()
    {
        { "the player's game", new LaunchOptions(), null, false },
        { "the bot in the window", new LaunchOptions { Autoplay = true }, "tilvo-bot-", true },
        { "the benchmark", new LaunchOptions { Headless = true, Frames = 5 }, "tilvo-bot-", true },
        { "the bot in a named folder", new LaunchOptions { Autoplay = true, DataDir = "/tmp/mine" }, "/tmp/mine", false },
        { "the player's game in a named folder", new LaunchOptions { DataDir = "/tmp/mine" }, "/tmp/mine", false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Only_a_named_folder_or_the_player_s_own_game_reaches_a_kept_record(string run, LaunchOptions options, string? pathHas, bool throwaway)
    {
        using var data = RunDataFolder.For(options);

        Assert.True(throwaway == data.IsThrowaway, run);
        if (pathHas is null)
            Assert.Null(data.Path);
        else
            Assert.Contains(pathHas, data.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwaway_folder_goes_with_everything_in_it_and_a_named_one_stays()
    {
        string named = Directory.CreateTempSubdirectory("tilvo-named-").FullName;
        var throwaway = RunDataFolder.For(new LaunchOptions { Autoplay = true });
        var kept = RunDataFolder.For(new LaunchOptions { Autoplay = true, DataDir = named });
        // Gives the folder a subfolder and a file, so removing it has to be recursive.
        Directory.CreateDirectory(Path.Combine(throwaway.Path!, "logs"));
        File.WriteAllText(Path.Combine(throwaway.Path!, "preferences.json"), "{}");

        throwaway.Dispose();
        kept.Dispose();

        Assert.False(Directory.Exists(throwaway.Path));
        Assert.True(Directory.Exists(named));
        // A delete that is not recursive throws on a folder with content, so this also shows that
        // nothing was written to the named one.
        Directory.Delete(named);
    }

    // The whole game in its window, as a player starts it: the bot's run leaves the player's folder as it was.
    [Collection(WindowCollection.Name)]
    public class InTheWindow
    {
        [WindowTheory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_bot_run_without_a_data_folder_leaves_the_player_s_record_alone_and_no_folder_behind(bool autoplay)
        {
            WindowTestEnvironment.Require();
            using var game = new IsolatedPlayer();

            var result = game.Run(autoplay ? ["--autoplay", "--frames", "90"] : ["--frames", "90"]);

            Assert.True(result.ExitCode == 0, result.Errors);
            string record = Path.Combine(game.PlayerDataRoot, EngineOptions.DefaultIdentifier, "preferences.json");
            // The player's own game saves at quit, which shows the test looks where a save would land.
            Assert.Equal(!autoplay, File.Exists(record));
            if (autoplay)
                Assert.False(Directory.Exists(game.PlayerDataRoot), "the bot's run made the player's data folder");
            // The process has this folder as its TMPDIR, so a bot folder left behind would show up
            // here.
            Assert.Empty(Directory.GetFileSystemEntries(game.Temp, "tilvo-*"));
        }
    }
}
