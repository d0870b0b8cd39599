/*
 * Covers the sign-in, the online best score, the leaderboard and the achievements of the game
 * services. The score test calls the parser directly; the others start a ServicesFixture, step
 * until the hub reports ThirdPartiesLoaded or the score is told, and then compare the saved best
 * with what reached the simulated social platform. The saved best and the online best are
 * reconciled in both directions, so tests look at both SaveDataManager and the leaderboard.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Platform.Social;

namespace Tilvo.Game.Tests.Services;

public class ThirdPartyGameServicesTests
{
    /// <summary>
    /// Anything that is not a digit is skipped, so commas, dots and no-break spaces all count as
    /// grouping: "12.340" is 12340, not 12. A minus counts only ahead of the first digit, which
    /// makes "4-2" 42 but "-40" negative. 2,147,483,648 is one above int.MaxValue and is clamped
    /// instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("12,340", 12340)]
    [InlineData("120", 120)]
    [InlineData("0", 0)]
    [InlineData("1\u00A0234\u202F567", 1234567)]
    [InlineData("12.340", 12340)]
    [InlineData(" 007 ", 7)]
    [InlineData("2,147,483,647", int.MaxValue)]
    [InlineData("2,147,483,648", int.MaxValue)]
    [InlineData("99,999,999,999,999,999,999", int.MaxValue)]
    [InlineData("-40", -40)]
    [InlineData("-99,999,999,999", int.MinValue)]
    [InlineData("4-2", 42)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("n/a", null)]
    [InlineData("-", null)]
    [InlineData(null, null)]
    public void A_loaded_score_is_read_by_its_digits_clamped_to_32_bits_and_a_text_without_digits_is_no_score(string? text, int? expected)
    {
        bool read = ThirdPartyGameServices.TryParseScore(text, out int score);
        // An expected null stands for a false return; the out value is not looked at in that case.
        Assert.Equal(expected, read ? score : null);
    }

    // The platform's own text groups digits; the best score follows the higher of the two and the leaderboard follows it.
    [Theory]
    [InlineData(120, 80, 120)]
    [InlineData(12_340, 80, 12_340)]
    [InlineData(50, 80, 80)]
    public void A_higher_online_best_becomes_the_saved_best_and_goes_back_to_the_leaderboard_a_lower_one_changes_nothing(
        long online, int saved, int expected)
    {
        using var f = new ServicesFixture { SavedBest = saved, Before = fixture => fixture.SeedOnlineScore(online) }.Start();
        // The number told is the higher of the two, not the raw online one: 50 online against 80
        // saved is told as "online:80". In the 12,340 row, a parser stopping at the separator
        // would read 12 and lose to 80.
        Assert.True(f.StepUntil(() => f.ToldWhat.Contains("online:" + Math.Max(online, saved)), 60));
        f.Step(5);

        Assert.Equal(expected, SaveDataManager.Instance!.HighestScore);
        Assert.Equal(expected, f.Leaderboard.Max());
        // The saved score is pushed as well, even when the online one wins, so with 120 against 80
        // the leaderboard holds both.
        Assert.Contains((long)saved, f.Leaderboard);
        Assert.Empty(f.Errors);
    }

    // The services start before the game scene, and its save manager, are in: the sign-in completes all the same
    // and the best score reaches the leaderboard once the record exists.
    [Fact]
    public void Started_before_the_save_manager_exists_the_services_still_get_ready_and_push_the_best_score_once_it_does()
    {
        // A timeout of 0 starts the services inside Start, before any frame has brought the game
        // scene in.
        using var f = new ServicesFixture { Timeout = 0, SavedBest = 80 }.Start();
        Assert.True(f.Hub.ServicesStarted);
        Assert.Null(SaveDataManager.Instance);

        Assert.True(f.StepUntil(() => f.Hub.ThirdPartiesLoaded, 30));
        f.Step(5);

        // Exactly one entry: the late save manager must cause one push, not one per frame of
        // waiting.
        Assert.Equal([80L], f.Leaderboard);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_failed_sign_in_still_makes_the_services_ready_asks_no_score_and_the_screens_sign_in_again_instead_of_opening()
    {
        using var f = new ServicesFixture { Social = new SocialSettings { AuthenticationFails = true } }.Start();
        Assert.True(f.StepUntil(() => f.Hub.ThirdPartiesLoaded, 30));

        // Neither call finds a signed-in player, so each tries the sign-in again; that fails too,
        // and no screen may appear.
        f.GameServices.ShowLeaderboardUI();
        f.GameServices.ShowAchievementsUI();
        f.Step(5);

        Assert.False(f.GameServices.IsAuthenticated());
        Assert.Null(f.SocialPlatform.LeaderboardScreen);
        Assert.Null(f.SocialPlatform.AchievementsScreen);
        Assert.DoesNotContain(f.ToldWhat, w => w.StartsWith("online"));
        Assert.Empty(f.Leaderboard);
    }

    [Fact]
    public void Achievements_are_unlocked_by_index_four_is_every_hero_and_an_index_out_of_range_is_logged_not_thrown()
    {
        using var f = new ServicesFixture().Start();
        Assert.True(f.StepUntil(() => f.Hub.ThirdPartiesLoaded, 30));
        var problems = new List<string>();
        // Subscribed only once the services are ready, so start-up messages cannot add to the
        // count of two.
        f.Engine.Log.Logged += (severity, text) => { if (severity >= Tilvo.Engine.Diagnostics.LogSeverity.Warning) problems.Add(text); };

        f.GameServices.UnlockScoreAchievemnt(3);
        f.GameServices.UnlockAllCharactersAchievement();
        f.GameServices.UnlockScoreAchievemnt(5);
        f.GameServices.UnlockScoreAchievemnt(-1);
        f.Step(5);

        var unlocked = GameServicesIds.Achievements.Select(id => f.SocialPlatform.ProgressOf(id).Unlocked);
        // Indexes 0 to 4 in the order of GameServicesIds.Achievements: 3 comes from the score call
        // and 4 from the all-characters call. The calls with 5 and -1 unlock nothing and log one
        // problem each.
        Assert.Equal([false, false, false, true, true], unlocked);
        Assert.Equal(2, problems.Count);
    }

    [Fact]
    public void On_android_the_sign_in_answers_inside_the_start_and_the_screens_open_nothing()
    {
        using var f = new ServicesFixture { Platform = AppPlatform.Android, Timeout = 0 }.Start();
        // No frame has been stepped yet, so the sign-in must have answered within Start.
        Assert.True(f.GameServices.IsInitializated);

        f.Step(3);
        f.GameServices.ShowLeaderboardUI();
        f.Step(3);
        Assert.Null(f.SocialPlatform.LeaderboardScreen);
    }
}
