using Tilvo.Platform.Social;

namespace Tilvo.Platform.Tests.Social;

public class SocialPlatformTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Sign_in_answers_in_a_later_frame_as_the_settings_say(bool fails, bool expected)
    {
        using var f = new StandInFixture();
        // With two answer frames, the first step below must stay silent and the second must bring
        // the answer.
        var social = SocialPlatform.Install(f.Engine, new SocialSettings { AuthenticationFails = fails, AnswerFrames = 2 });
        var answers = new List<bool>();

        social.LocalUser.Authenticate(answers.Add);
        Assert.Empty(answers);
        f.Step();
        Assert.Empty(answers);
        f.Step();

        Assert.Equal([expected], answers);
        Assert.Equal(expected, social.LocalUser.Authenticated);
        // Id and name are there after a failed sign-in too.
        Assert.False(string.IsNullOrWhiteSpace(social.LocalUser.Id));
        Assert.False(string.IsNullOrWhiteSpace(social.LocalUser.UserName));
    }

    /// <summary>
    /// Groups are counted from the right and the sign stays in front: -12340 becomes "-12,340". The
    /// largest long shows that the full range is covered.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(12340L, "12,340")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-12340L, "-12,340")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void Scores_are_written_with_their_digits_grouped_in_threes(long value, string text) =>
        Assert.Equal(text, SocialPlatform.FormatScore(value));

    [Fact]
    public void A_loaded_leaderboard_has_the_players_best_among_the_rivals_best_first_in_the_platforms_text()
    {
        using var f = new StandInFixture();
        // The rivals' scores lie on either side of the player's best, so an order by value puts
        // the player second: 99,999, then 12,340, then 10.
        var social = SocialPlatform.Install(f.Engine, new SocialSettings { Rivals = [new("rival-a", "Ada", 99_999), new("rival-b", "Bo", 10)] });
        SignIn(f, social);
        var reported = new List<bool>();
        social.ReportScore(12_340, "board", reported.Add);
        social.ReportScore(800, "board", reported.Add);
        // Would rank second on "board" if the boards were mixed up.
        social.ReportScore(50_000, "other", reported.Add);
        IReadOnlyList<LeaderboardScore>? loaded = null;
        social.LoadScores("board", s => loaded = s);
        f.FramesUntil(() => loaded is not null);

        var board = loaded!;
        Assert.Equal([true, true, true], reported);
        Assert.Equal(["rival-a", social.LocalUser.Id, "rival-b"], board.Select(s => s.UserId));
        Assert.Equal(["Ada", social.LocalUser.UserName, "Bo"], board.Select(s => s.UserName));
        Assert.Equal(["99,999", "12,340", "10"], board.Select(s => s.FormattedValue));
        Assert.Equal([1, 2, 3], board.Select(s => s.Rank));
        // The list above holds the player once, with the best score, while the player's own record
        // keeps the 800 as well.
        Assert.Equal([12_340L, 800L], social.BestScores("board").Select(s => s.Value));
    }

    [Fact]
    public void Signed_out_reports_are_refused_and_loads_come_back_empty()
    {
        using var f = new StandInFixture();
        // No sign-in follows, which is the condition under test.
        var social = SocialPlatform.For(f.Engine);
        var results = new List<bool>();
        IReadOnlyList<LeaderboardScore>? loaded = null;

        social.ReportScore(500, "board", results.Add);
        social.ReportProgress("ach", 100, results.Add);
        social.LoadScores("board", s => loaded = s);
        f.FramesUntil(() => loaded is not null);

        Assert.Equal([false, false], results);
        // A refused load still answers, with an empty list and not with null, so a waiting caller
        // goes on.
        Assert.Empty(loaded!);
        Assert.Empty(social.BestScores("board"));
        Assert.False(social.ProgressOf("ach").Unlocked);
    }

    [Fact]
    public void Only_the_best_few_scores_are_kept_and_everything_survives_a_restart()
    {
        using var f = new StandInFixture();
        var social = SocialPlatform.Install(f.Engine, new SocialSettings { ScoresKept = 3 });
        SignIn(f, social);
        social.DescribeAchievements([new AchievementDescription("a1", "First", "Do it"), new AchievementDescription("a2", "Second", "Again")]);
        // Sorted, these are 900, 900, 300, 40 and 15. The best three remain, and equal scores each
        // take a place.
        foreach (long s in new long[] { 40, 900, 15, 900, 300 })
            social.ReportScore(s, "board", null);
        social.ReportProgress("a2", 40, null);
        // A lower report does not take progress back: a2 stays at 40.
        social.ReportProgress("a2", 20, null);
        social.ReportProgress("a1", 100, null);
        // This id was never described, yet its progress is kept and listed.
        social.ReportProgress("x9", 100, null);
        f.Step(5);

        Assert.Equal([900L, 900L, 300L], social.BestScores("board").Select(s => s.Value));
        Assert.Equal([("a1", 100.0, true), ("a2", 40.0, false), ("x9", 100.0, true)],
            social.Achievements().Select(a => (a.Id, a.PercentCompleted, a.Unlocked)));
        // Writes must have finished before the folder is searched for temp files and read by the
        // second engine.
        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));

        // The first engine is still alive, so its values in memory can be compared with those read
        // back from disk.
        using var again = new StandInFixture(f.Folder);
        var reopened = SocialPlatform.For(again.Engine);
        Assert.Equal(social.LocalUser.Id, reopened.LocalUser.Id);
        Assert.Equal([900L, 900L, 300L], reopened.BestScores("board").Select(s => s.Value));
        Assert.Equal(social.ProgressOf("a1").UnlockedAt, reopened.ProgressOf("a1").UnlockedAt);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// The rows go from text that is no JSON to well-formed JSON with one thing wrong: the root
    /// type, the format number, an empty user id, a missing list, a null entry or a value of the
    /// wrong type. One bad entry is enough to reject the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"format\": 7, \"userId\": \"p\", \"scores\": [], \"achievements\": []}")]
    [InlineData("{\"format\": 1, \"userId\": \"\", \"scores\": [], \"achievements\": []}")]
    [InlineData("{\"format\": 1, \"userId\": \"p\", \"scores\": null, \"achievements\": []}")]
    [InlineData("{\"format\": 1, \"userId\": \"p\", \"scores\": [null], \"achievements\": []}")]
    [InlineData("{\"format\": 1, \"userId\": \"p\", \"scores\": [{\"leaderboard\": \"b\", \"value\": \"ten\"}], \"achievements\": []}")]
    public void A_damaged_file_is_set_aside_whole_and_the_platform_starts_fresh(string damaged)
    {
        using var f = new StandInFixture();
        string file = Path.Combine(f.Folder, "social-platform.json");
        // Written before SocialPlatform.For, which reads the file as it opens the platform.
        File.WriteAllText(file, damaged);

        var social = SocialPlatform.For(f.Engine);
        SignIn(f, social);
        social.ReportScore(70, "board", null);
        f.Step(3);

        string aside = Assert.Single(Directory.GetFiles(f.Folder, "social-platform.json.damaged-*"));
        // The file set aside keeps its exact text, so nothing in it is lost.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(f.Errors, e => e.Contains("damaged"));
        using var again = new StandInFixture(f.Folder);
        Assert.Equal([70L], SocialPlatform.For(again.Engine).BestScores("board").Select(s => s.Value));
    }

    public enum Oddity { Pipe, LinkToEndlessDevice, Folder }

    [Theory]
    [InlineData(Oddity.Pipe)]
    [InlineData(Oddity.LinkToEndlessDevice)]
    [InlineData(Oddity.Folder)]
    public void What_is_not_a_regular_file_at_its_path_is_never_read_and_is_set_aside(Oddity oddity)
    {
        // The pipe tool and the device path belong to Linux; elsewhere the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        using var f = new StandInFixture();
        string file = Path.Combine(f.Folder, "social-platform.json");
        switch (oddity)
        {
            case Oddity.Pipe: Run("mkfifo", file); break;
            case Oddity.LinkToEndlessDevice: File.CreateSymbolicLink(file, "/dev/zero"); break;
            // The inner folder is a marker by which the folder is recognised after it has been set
            // aside.
            case Oddity.Folder: Directory.CreateDirectory(Path.Combine(file, "inside")); break;
        }

        // A pipe with no writer used to hold the game for good; the device used to be read until memory ran out.
        var social = OpenWithin(f, file);
        SignIn(f, social);
        social.ReportScore(70, "board", null);
        f.Step(3);
        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));

        // Looks for entries of any kind, because what was set aside may be a folder, which
        // GetFiles would miss.
        string aside = Assert.Single(Directory.GetFileSystemEntries(f.Folder, "social-platform.json.damaged-*"));
        Assert.Equal(oddity == Oddity.Folder, Directory.Exists(Path.Combine(aside, "inside")));
        // The path must no longer be a link, so the save went to a file of its own and not to the
        // device.
        Assert.Null(new FileInfo(file).LinkTarget);
        using var again = new StandInFixture(f.Folder);
        Assert.Equal([70L], SocialPlatform.For(again.Engine).BestScores("board").Select(s => s.Value));
    }

    [Fact]
    public void A_temp_file_left_by_a_kill_is_removed_at_start_and_a_link_planted_there_is_never_written_through()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var f = new StandInFixture();
        string temp = Path.Combine(f.Folder, "social-platform.json.tmp");
        string outside = Path.Combine(f.Folder, "outside.txt");
        // Cut off in the middle of a name, as an interrupted write would leave it.
        File.WriteAllText(temp, "{\"format\": 1, \"us");

        var social = SocialPlatform.For(f.Engine);
        // No frame has been stepped yet, so opening the platform is what removed the file.
        Assert.False(File.Exists(temp));

        File.WriteAllText(outside, "not ours");
        // Planted after the start, so the clean-up there cannot remove it and the next save has to
        // deal with it.
        File.CreateSymbolicLink(temp, outside);
        SignIn(f, social);
        social.ReportScore(70, "board", null);
        f.Step(3);
        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));

        Assert.Equal("not ours", File.ReadAllText(outside));
        // The save must also succeed: the score's board is in the real file although the temp path
        // was taken.
        Assert.Contains("\"board\"", File.ReadAllText(Path.Combine(f.Folder, "social-platform.json")));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_per_cause()
    {
        using var f = new StandInFixture();
        // A folder where the temp file goes: every write fails the same way.
        Directory.CreateDirectory(Path.Combine(f.Folder, "social-platform.json.tmp", "inside"));
        var social = SocialPlatform.For(f.Engine);
        SignIn(f, social);

        for (int i = 1; i <= 4; i++)
        {
            social.ReportScore(100 * i, "board", null);
            f.Step(3);
            // Waiting in each round gives each score a write attempt of its own, so the failure
            // happens repeatedly.
            Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));
        }

        Assert.Single(f.Errors, e => e.Contains("not saved"));
        // Failed saves cost nothing in memory: all four scores are still there, best first.
        Assert.Equal([400L, 300L, 200L, 100L], social.BestScores("board").Select(s => s.Value));
    }

    /// <summary>
    /// Opens the platform on a pool thread with a limit of ten seconds, so that an open that blocks
    /// fails one test and does not hang the run. An exception from the opening comes out of Wait
    /// wrapped in an AggregateException.
    /// </summary>
    private static SocialPlatform OpenWithin(StandInFixture f, string file)
    {
        var opening = Task.Run(() => SocialPlatform.For(f.Engine));
        if (!opening.Wait(TimeSpan.FromSeconds(10)))
        {
            // Opening the pipe for writing releases a reader that is blocked on it, so the stuck
            // thread can end before the test fails.
            using (new FileStream(file, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("The platform opened what is at its path.");
        }
        return opening.Result;
    }

    /// <summary>
    /// Returns only after the tool has exited with code 0, so what it makes exists by then. The
    /// path goes in as an argument of its own and needs no quoting.
    /// </summary>
    private static void Run(string tool, string path)
    {
        using var process = System.Diagnostics.Process.Start(tool, [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// Steps frames until sign-in has answered. Either answer ends the wait, so a refusal shows up
    /// only in the caller's later checks.
    /// </summary>
    private static void SignIn(StandInFixture f, SocialPlatform social)
    {
        bool? answer = null;
        social.LocalUser.Authenticate(ok => answer = ok);
        f.FramesUntil(() => answer is not null);
    }
}
