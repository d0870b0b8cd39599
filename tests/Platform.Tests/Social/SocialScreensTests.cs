/*
 * Checks what the leaderboard and achievements screens draw and which input they keep from the
 * game. Scores or progress are reported first and a few frames stepped, then a screen is opened
 * and one more frame drawn before its texts are read. SignedIn supplies a platform whose local
 * user has signed in, with rivals if given, and Close turns each CloseBy value into a key press or
 * a button click.
 */
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Social;

namespace Tilvo.Platform.Tests.Social;

public class SocialScreensTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum CloseBy { Enter, Escape, CloseButton, CornerButton }

    [Theory]
    [InlineData(CloseBy.Enter)]
    [InlineData(CloseBy.Escape)]
    [InlineData(CloseBy.CloseButton)]
    [InlineData(CloseBy.CornerButton)]
    public void The_leaderboard_screen_ranks_the_player_once_among_named_rivals_and_takes_all_input_until_closed(CloseBy how)
    {
        using var f = new PlatformFixture();
        var social = SignedIn(f, [new("r1", "Moss", 2_750), new("r2", "Wren", 640)]);
        social.DescribeLeaderboard("board", "Best score");
        // The best of the three, 1,000, falls between the rivals' 2,750 and 640, so the player
        // must come second.
        foreach (long s in new long[] { 0, 95, 1_000 })
            social.ReportScore(s, "board", null);
        f.Step(3);

        social.ShowLeaderboardUI();
        f.Step();
        // From the title on, eight non-empty texts are compared: the title, rank with name and
        // score for each of three rows, and a date in the player's row alone.
        var texts = f.DrawnTexts();
        string today = DateTime.Now.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        string me = social.LocalUser.UserName;
        // The player's lesser scores (a 0 reported at every start among them) are not rivals.
        Assert.Equal(["Best score", "1.  Moss", "2,750", $"2.  {me} (you)", "1,000", today, "3.  Wren", "640"],
            texts.SkipWhile(t => t != "Best score").Where(t => t.Length > 0).Take(8));
        // Matches a whole drawn text, so it would not trip over a longer one that contains 95.
        Assert.DoesNotContain("95", texts);
        Assert.Contains(social.LocalUser.UserName + " · signed in", texts);
        Assert.DoesNotContain("No scores yet.", texts);

        f.Click(new System.Numerics.Vector2(540, 1900));   // the dimmed game beneath
        Close(f, social.LeaderboardScreen!, how);

        Assert.False(social.LeaderboardScreen!.IsOpen);
        // Neither the click outside the sheet nor the key or click that closed it may reach the
        // game.
        Assert.Equal((0, 0, 0), (f.GameClicks, f.GameKeys.Enter, f.GameKeys.Escape));
        Assert.DoesNotContain("2,750", f.DrawnTexts());
    }

    [Fact]
    public void The_achievements_screen_lists_every_achievement_locked_or_unlocked_with_its_date()
    {
        using var f = new PlatformFixture();
        var social = SignedIn(f);
        social.DescribeAchievements([new("a", "First steps", "Do a thing."), new("b", "Far", "Go far."), new("c", "Rich", "Own all.")]);
        // Three states are set up: "a" never reported, "b" complete at 100 and "c" partly done at
        // 40, which stays locked but shows its percentage.
        social.ReportProgress("b", 100, null);
        social.ReportProgress("c", 40, null);
        f.Step(3);

        social.ShowAchievementsUI();
        f.Step();
        var texts = f.DrawnTexts();

        string today = DateTime.Now.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(["First steps", "Do a thing.", "Locked", "Far", "Go far.", "Unlocked\n" + today, "Rich", "Own all.", "Locked\n40 %"],
            texts.SkipWhile(t => t != "First steps").Take(9));
        Assert.DoesNotContain("This game has no achievements.", texts);
        f.Key(Key.Escape);
        Assert.False(social.AchievementsScreen!.IsOpen);
    }

    [Fact]
    public void With_nothing_reported_the_leaderboard_says_so_and_one_screen_shows_at_a_time()
    {
        using var f = new PlatformFixture();
        var social = SocialPlatform.For(f.Engine);

        social.ShowLeaderboardUI();
        // Asked for while the leaderboard is open, so no achievements screen is even created, and
        // the property stays null.
        social.ShowAchievementsUI();
        f.Step();

        Assert.Contains("No scores yet.", f.DrawnTexts());
        Assert.Contains(social.LocalUser.UserName + " · signed out", f.DrawnTexts());
        Assert.Null(social.AchievementsScreen);
    }

    private static void Close(PlatformFixture f, LeaderboardScreen screen, CloseBy how)
    {
        switch (how)
        {
            case CloseBy.Enter: f.Key(Key.Enter); break;
            case CloseBy.Escape: f.Key(Key.Escape); break;
            case CloseBy.CloseButton: f.Click(screen.SceneObject.Find("Sheet")!.Find("Close")!.GetComponent<Button>()!); break;
            case CloseBy.CornerButton: f.Click(screen.SceneObject.Find("Sheet")!.Find("CloseIcon")!.GetComponent<Button>()!); break;
        }
    }

    /// <summary>
    /// Null rivals take the platform as For gives it; a list installs one with those rivals. The
    /// assertion makes a failed sign-in show here and not as a puzzling text mismatch later.
    /// </summary>
    private static SocialPlatform SignedIn(PlatformFixture f, IReadOnlyList<Rival>? rivals = null)
    {
        var social = rivals is null ? SocialPlatform.For(f.Engine) : SocialPlatform.Install(f.Engine, new SocialSettings { Rivals = rivals });
        social.LocalUser.Authenticate(_ => { });
        f.Step(3);
        Assert.True(social.LocalUser.Authenticated);
        return social;
    }
}
