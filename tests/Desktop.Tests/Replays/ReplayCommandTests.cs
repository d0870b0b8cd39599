using System.Text;
using System.Text.RegularExpressions;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Tests.Launch;

namespace Tilvo.Desktop.Tests.Replays;

/// <summary>
/// The headless check of a replay file, run as a player runs it: the outcome printed and exit 0 when the run comes
/// out as recorded; exit 1 with the reason when it does not, when the file was made under other rules or cannot be
/// read; exit 2 when the file is not there. A file the player named is never moved or changed.
/// </summary>
public sealed class ReplayCommandTests
{
    private static readonly string Committed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", "classic-pause.json"));
    private static readonly RunRecord Run = ReplayFile.Read(Encoding.UTF8.GetBytes(Committed), out _)!;

    public static TheoryData<string, string, int, string> Files => new()
    {
        // name, the file's text, exit code, what the game says
        { "as recorded", Committed, 0, $"{Run.Outcome}, as recorded" },
        { "other rules", Committed.Replace($"\"rules\":{RunRules.Version},", $"\"rules\":{RunRules.Version + 1},"), 1,
            $"made under rules {RunRules.Version + 1}, and this build plays rules {RunRules.Version}" },
        { "an outcome that is not the run's", Committed.Replace($"\"score\":{Run.Score}", $"\"score\":{Run.Score + 10}"), 1,
            $"does not come out as recorded: recorded score {Run.Score + 10}" },
        { "not JSON", "{\"format\":1,", 1, "cannot be played: it is not JSON" },
        { "another format", Committed.Replace("\"format\":1,", "\"format\":7,"), 1, "its format 7 is not 1" },
        { "empty", "", 1, "cannot be played: it is empty" },
        { "longer than a day", Regex.Replace(Committed, "\"end\":\\[\\d+", "\"end\":[999999999"), 1, "more than a day's play" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_replay_file_is_checked_headless_and_left_as_it_was(string name, string text, int exit, string says)
    {
        using var player = new IsolatedPlayer();
        string file = Path.Combine(player.Temp, "run.json");
        File.WriteAllText(file, text, new UTF8Encoding(false));

        var result = player.Run("--headless", "--replay", file);

        Assert.True(result.ExitCode == exit, $"{name}: exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains(says, exit == 0 ? result.Output : result.Errors);
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Single(Directory.GetFileSystemEntries(player.Temp), e => e.StartsWith(file, StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_file_that_is_not_there_is_a_usage_error()
    {
        using var player = new IsolatedPlayer();

        var result = player.Run("--headless", "--replay", Path.Combine(player.Temp, "missing.json"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--replay names a file that is not there", result.Errors);
    }
}
