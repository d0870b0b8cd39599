/*
 * Measures the bytes allocated on the thread that steps the engine and expects zero, both when the
 * platform services are idle and while scores and achievements are reported. Each test first runs
 * the same paths once or more, so that one-time costs fall before the measurement, and only then
 * reads the allocation counter around the stepped frames. The counter covers the current thread
 * alone, so file writing on another thread is not counted. The tests that report while signed in
 * also check that the results were kept.
 */
using Tilvo.Engine.Input;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;
using Tilvo.Platform.Social;

namespace Tilvo.Platform.Tests;

public class SteadyStateTests
{
    [Fact]
    public void Stand_ins_that_have_answered_and_closed_their_screens_allocate_nothing_per_frame()
    {
        using var f = new PlatformFixture();
        var social = SocialPlatform.For(f.Engine);
        RemoteSettings.For(f.Engine).Completed += (_, _, _) => { };
        social.LocalUser.Authenticate(_ => { });
        social.ReportScore(10, "board", null);
        // Requested before the 30 frames, so that the answer is there when GetResult is called
        // below.
        var request = new ReviewClient(f.Engine).RequestReviewFlow();
        f.Step(30);
        social.ShowLeaderboardUI();
        f.Step(2);
        f.Key(Key.Escape);
        new ReviewClient(f.Engine).LaunchReviewFlow(request.GetResult());
        f.Step(2);
        f.Key(Key.Escape);
        NativeDialog.For(f.Engine).ShowTwoChoiceDialog("Sure?", _ => { });
        f.Step(2);
        f.Key(Key.Enter);
        f.Step(10);

        // Takes the lowest of up to three runs, stopping at the first zero. A single stray
        // allocation spoils one run only, while a steady one shows in all: 24 bytes a frame would
        // give at least 2,880 over 120 frames.
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    // A new best score during play goes to the platform on the game's loop; the file is written elsewhere.
    [Fact]
    public void Reporting_a_new_best_and_progress_while_signed_in_allocates_nothing_on_the_game_loop_and_still_reaches_the_file()
    {
        using var f = new StandInFixture();
        var social = SocialPlatform.For(f.Engine);
        // Stays null until the callback has run, so the wait ends on either answer.
        bool? signedIn = null;
        social.LocalUser.Authenticate(ok => signedIn = ok);
        f.FramesUntil(() => signedIn is not null);
        // Created before the measurement, so passing a callback costs nothing inside it.
        Action<bool> ignore = _ => { };
        // Twelve rising scores, 10 to 120, are more than the ten that BestScores returns at the
        // end, so the measured reports meet a list that is already full.
        for (int i = 1; i <= 12; i++)
        {
            social.ReportScore(i * 10, "board", ignore);
            social.ReportProgress("ach", i, ignore);
            f.Step(3);
        }
        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));

        long fewest = long.MaxValue;
        // Runs all three attempts even after a zero, because the checks below expect the last
        // values, 1000 + 2 and 50 + 2.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            social.ReportScore(1000 + attempt, "board", ignore);
            social.ReportProgress("ach", 50 + attempt, ignore);
            f.Step(3);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);

        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));
        // Opens the same folder with a second engine, so the values can only come from the file.
        // This fixture was handed its folder and does not delete it; the first one does, and is
        // disposed last.
        using var again = new StandInFixture(f.Folder);
        var reopened = SocialPlatform.For(again.Engine);
        Assert.Equal(1002, reopened.BestScores("board")[0].Value);
        Assert.Equal(10, reopened.BestScores("board").Count);
        Assert.Equal(52, reopened.ProgressOf("ach").PercentCompleted);
    }

    // The game's achievements are described at start-up; the first unlock of each comes during play.
    [Fact]
    public void The_first_unlocks_of_described_achievements_allocate_nothing_on_the_game_loop()
    {
        using var f = new StandInFixture();
        var social = SocialPlatform.For(f.Engine);
        string[] ids = ["a0", "a1", "a2", "a3", "a4"];
        social.DescribeAchievements(ids.Select(id => new AchievementDescription(id, id, id)));
        bool? signedIn = null;
        social.LocalUser.Authenticate(ok => signedIn = ok);
        f.FramesUntil(() => signedIn is not null);
        Action<bool> ignore = _ => { };
        // The report's own path warmed on another achievement.
        social.ReportProgress("warm", 100, ignore);
        f.Step(3);
        Assert.True(SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5)));

        // Measured once, without retries, since each achievement can be unlocked for the first
        // time only once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string id in ids)
            social.ReportProgress(id, 100, ignore);
        f.Step(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(ids, id => Assert.True(social.ProgressOf(id).Unlocked));
    }
}
