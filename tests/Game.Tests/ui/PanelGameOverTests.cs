using Oskel.Games.Tilvo;
using Tilvo.Engine.UI;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Ui;

public class PanelGameOverTests
{
    private static InterfaceFixture Ready(SaveData? stored = null)
    {
        var f = new InterfaceFixture(hub: true, stored: stored).Load();
        f.Hub!.MarkThirdPartiesLoaded();
        return f;
    }

    /// <summary>Visits (open, then closed to the end) until one offers the reward; the offered visit stays open.</summary>
    private static void OpenUntilOffered(InterfaceFixture f)
    {
        for (int visit = 0; visit < 40; visit++)
        {
            f.GameOver.Open();
            if (f.GameOver.RewardOffered)
                return;
            f.GameOver.Close();
            f.Seconds(InterfaceFixture.CloseSeconds);
        }
        Assert.Fail("no visit offered the reward");
    }

    [Fact]
    public void A_visit_shows_score_best_and_balance_and_about_half_of_the_visits_offer_the_reward_for_fifty()
    {
        var f = Ready(new SaveData { Gems = 7, HighestScore = 120 });
        int offered = 0;
        const int visits = 40;
        for (int i = 0; i < visits; i++)
        {
            f.GameOver.Open();
            Assert.Equal(("0", "120", "7"), (f.Get<Text>(f.GameOver, "Score").Value, f.Get<Text>(f.GameOver, "Best").Value, f.Get<Text>(f.GameOver, "Gems").Value));
            Assert.False(f.Find(f.GameOver, "Continue").ActiveSelf);
            if (f.GameOver.RewardOffered)
            {
                offered++;
                Assert.Equal("+50", f.Get<Text>(f.GameOver, "RewardGems").Value);
            }
            f.GameOver.Close();
            f.Seconds(InterfaceFixture.CloseSeconds);
            Assert.False(f.GameOver.RewardOffered);
        }
        Assert.InRange(offered, visits / 5, visits * 4 / 5);
    }

    // How the panel was opened before the video's result → the balance after one successful video. Opened again
    // while closing or while open, the panel must still hear the result once.
    [Theory]
    [InlineData("")]
    [InlineData("close mid open")]
    [InlineData("open")]
    public void One_watched_video_pays_fifty_once_shows_the_new_balance_and_hides_the_button(string reopen)
    {
        var f = Ready(new SaveData { Gems = 7 });
        OpenUntilOffered(f);
        foreach (string step in reopen.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "open": f.GameOver.Open(); break;
                case "close": f.GameOver.Close(); break;
                case "mid": f.Seconds(InterfaceFixture.CloseSeconds / 2); break;
            }
        }
        if (!f.GameOver.RewardOffered)
            OpenUntilOffered(f);

        f.Tap(f.Find(f.GameOver, "Reward"));
        var ads = f.Hub!.Ads;
        Assert.True(ads.InfoOf(ads.RewardedAdUnit)!.ShowOnFetched, "the video was not asked for");
        ThirdPartyManager.RaiseRewardedFinished(true);

        Assert.Equal((57, "57"), (f.Save.Gems, f.Get<Text>(f.GameOver, "Gems").Value));
        Assert.False(f.GameOver.RewardOffered);
        Assert.Empty(f.Audio.Heard);
    }

    [Fact]
    public void A_failed_video_changes_nothing_and_a_closed_panel_hears_no_result()
    {
        var f = Ready(new SaveData { Gems = 7 });
        OpenUntilOffered(f);

        ThirdPartyManager.RaiseRewardedFinished(false);
        Assert.Equal(7, f.Save.Gems);
        Assert.True(f.GameOver.RewardOffered);

        // During the closing motion a reward still pays; once hidden it does not.
        f.GameOver.Close();
        ThirdPartyManager.RaiseRewardedFinished(true);
        Assert.Equal(57, f.Save.Gems);
        f.Seconds(InterfaceFixture.CloseSeconds);
        ThirdPartyManager.RaiseRewardedFinished(true);
        Assert.Equal(57, f.Save.Gems);
    }

    // Every visit starts with the button hidden and flips afresh, also one opened before the last one's closing
    // ended: a visit opened so after an offered one is sometimes without the offer.
    [Fact]
    public void A_visit_opened_while_the_last_one_closes_flips_again_instead_of_keeping_its_button()
    {
        var f = Ready();
        int withoutOffer = 0;
        for (int i = 0; i < 20; i++)
        {
            OpenUntilOffered(f);
            f.GameOver.Close();
            f.Seconds(InterfaceFixture.CloseSeconds / 2);
            f.GameOver.Open();
            if (!f.GameOver.RewardOffered)
                withoutOffer++;
            f.GameOver.Close();
            f.Seconds(InterfaceFixture.CloseSeconds);
        }
        Assert.InRange(withoutOffer, 1, 19);
    }

    [Fact]
    public void The_menu_button_resets_first_then_opens_the_menu_and_the_closing_panel_keeps_the_run_score()
    {
        var f = new InterfaceFixture().Load();
        f.Tap(f.Find(f.Menu, "Play"));
        InputManager.Instance!.TapScreenButton();
        f.Seconds(1);
        GameManager.Instance!.EndGame();
        Assert.Equal(State.Open, f.GameOver.CurrentState);
        string score = f.Get<Text>(f.GameOver, "Score").Value;
        Assert.Equal("10", score);
        GameManager.OnResetGame += () => f.Journal.Add("reset");
        f.Journal.Clear();
        f.Audio.Heard.Clear();

        f.Tap(f.Find(f.GameOver, "MenuButton"));

        Assert.Equal("reset Menu.OnOpen (hidden) GameOver.OnClose", string.Join(' ', f.Journal));
        Assert.Equal(0, ScoreManager.Instance!.CurrentScore);
        Assert.Equal(score, f.Get<Text>(f.GameOver, "Score").Value);
        Assert.Equal("click", string.Join(' ', f.Audio.Heard.Select(r => r.Clip)));
    }

    [Fact]
    public void Play_again_resets_then_starts_the_next_run_on_the_in_game_panel_without_the_menu()
    {
        var f = new InterfaceFixture().Load();
        f.Tap(f.Find(f.Menu, "Play"));
        InputManager.Instance!.TapScreenButton();
        GameManager.Instance!.EndGame();
        f.Seconds(InterfaceFixture.CloseSeconds);
        GameManager.OnResetGame += () => f.Journal.Add("reset");
        GameManager.OnStartGame += () => f.Journal.Add("start");
        f.Journal.Clear();
        f.Audio.Heard.Clear();

        f.Tap(f.Find(f.GameOver, "PlayAgain"));

        // Without a path generator the path counts as laid, so the run starts in the same press.
        Assert.Equal("reset start PanelGame.OnOpen (hidden) GameOver.OnClose", string.Join(' ', f.Journal));
        Assert.Equal(State.Open, f.Game.CurrentState);
        Assert.True(GameManager.Instance.PlayerController.IsMoving);
        Assert.Equal("0", f.Get<Text>(f.Game, "Score").Value);
        Assert.Equal("tap click", string.Join(' ', f.Audio.Heard.Select(r => r.Clip)));
    }

    // Seconds after the card opened when each button is pressed → whether it acted. Taps still meant for the
    // falling hero must press nothing.
    [Theory]
    [InlineData("MenuButton", 0.1f, false)]
    [InlineData("MenuButton", 0.45f, false)]
    [InlineData("MenuButton", 0.55f, true)]
    [InlineData("PlayAgain", 0.3f, false)]
    [InlineData("PlayAgain", 0.6f, true)]
    public void The_card_takes_no_press_for_half_a_second_after_it_appears(string button, float after, bool acts)
    {
        var f = new InterfaceFixture(pressDelay: 0.5f).Load();
        f.Menu.Close();
        GameManager.OnResetGame += () => f.Journal.Add("reset");
        f.GameOver.Open();

        f.Seconds(after - InterfaceFixture.Frame * 2);
        Assert.Equal(acts, f.GameOver.TakesPresses);
        f.Tap(f.Find(f.GameOver, button));

        Assert.Equal(acts, f.Journal.Contains("reset"));
        Assert.Equal(acts ? State.Closing : State.Open, f.GameOver.CurrentState);
    }

    [Fact]
    public void A_card_closed_before_its_buttons_woke_opens_again_with_its_own_half_second()
    {
        var f = new InterfaceFixture(pressDelay: 0.5f).Load();
        f.GameOver.Open();
        f.Seconds(0.3f);
        f.GameOver.Close();
        f.Seconds(0.1f);
        f.GameOver.Open();
        f.Seconds(0.3f);
        Assert.False(f.GameOver.TakesPresses);
        f.Seconds(0.25f);
        Assert.True(f.GameOver.TakesPresses);
        f.GameOver.Close();
        Assert.False(f.GameOver.TakesPresses);
    }

    // The best before the run, the run's taps (10 points each), a better best that arrives during the run (from the
    // leaderboard) → whether the card celebrates. A first run's best is no feat; a tie is no new best.
    [Theory]
    [InlineData(0, 3, 0, false)]
    [InlineData(20, 3, 0, true)]
    [InlineData(30, 3, 0, false)]
    [InlineData(40, 3, 0, false)]
    [InlineData(20, 3, 100, false)]
    [InlineData(20, 0, 0, false)]
    public void The_card_says_new_best_with_a_cue_of_its_own_when_the_run_beat_a_standing_best(int before, int taps, int online, bool celebrates)
    {
        var f = new InterfaceFixture(stored: new SaveData { HighestScore = before }).Load();
        f.Tap(f.Find(f.Menu, "Play"));
        for (int i = 0; i < taps; i++)
            InputManager.Instance!.TapScreenButton();
        if (online > 0)
            f.Save.HighestScore = online;
        f.Audio.Heard.Clear();

        GameManager.Instance!.EndGame();

        Assert.Equal(State.Open, f.GameOver.CurrentState);
        Assert.Equal(celebrates, f.GameOver.ShowsNewBest);
        Assert.Equal(celebrates ? 1 : 0, f.Heard("best"));

        // The next visit starts without it.
        f.Tap(f.Find(f.GameOver, "MenuButton"));
        f.Seconds(InterfaceFixture.CloseSeconds);
        f.GameOver.Open();
        Assert.False(f.GameOver.ShowsNewBest);
    }
}
