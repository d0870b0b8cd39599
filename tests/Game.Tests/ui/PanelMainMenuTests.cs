using Oskel.Games.Tilvo;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Ui;

public class PanelMainMenuTests
{
    // Heroes cost 0, 50 and 80. Stored balance and owned list (T owned, F not; longer than the roster for a record
    // of a build with more heroes) → whether the can-buy marker shows when the menu opens.
    [Theory]
    [InlineData(1000, "TTT", false)]
    [InlineData(49, "TFF", false)]
    [InlineData(50, "TFF", true)]
    [InlineData(79, "TTF", false)]
    [InlineData(80, "TTF", true)]
    [InlineData(0, "TFT", false)]
    [InlineData(1000, "TTTF", false)]
    [InlineData(1000, "TTTFF", false)]
    [InlineData(50, "TFTF", true)]
    public void The_can_buy_marker_shows_while_some_hero_of_the_roster_not_owned_is_affordable(int gems, string owned, bool shown)
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = gems, BoughtHeroes = owned.Select(c => c == 'T').ToList() }).Load();

        Assert.Equal(State.Open, f.Menu.CurrentState);
        Assert.Equal(shown, f.Find(f.Menu, "CanBuy").ActiveSelf);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void The_marker_follows_the_balance_until_the_menu_is_hidden_and_a_second_opening_wires_everything_once()
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = 49 }).Load();
        var marker = f.Find(f.Menu, "CanBuy");
        Assert.False(marker.ActiveSelf);

        f.Save.Gems = 50;
        Assert.True(marker.ActiveSelf);
        f.Save.Gems = 10;
        Assert.False(marker.ActiveSelf);

        // Closing: still followed until the motion ends.
        f.Menu.Close();
        f.Save.Gems = 60;
        Assert.True(marker.ActiveSelf);
        f.Seconds(InterfaceFixture.CloseSeconds);
        f.Save.Gems = 0;
        Assert.True(marker.ActiveSelf);

        // Opened twice in a row: one press starts one run.
        f.Menu.Open();
        f.Menu.Open();
        int starts = 0;
        GameManager.OnStartGame += () => starts++;
        f.Tap(f.Find(f.Menu, "Play"));
        Assert.Equal(1, starts);
        Assert.Single(f.Journal, e => e.StartsWith("PanelGame.OnOpen"));
    }

    // Button → the journal of what happened, in order, the menu's state after and the sounds heard.
    [Theory]
    [InlineData("Play", "start PanelGame.OnOpen (hidden) Menu.OnClose", State.Closing, "tap")]
    [InlineData("SettingsButton", "PanelSettings.OnOpen (hidden)", State.Open, "click")]
    [InlineData("ShopButton", "PanelShop.OnOpen (hidden) Menu.OnClose", State.Closing, "click")]
    [InlineData("Leaderboard", "", State.Open, "click")]
    [InlineData("Achievements", "", State.Open, "click")]
    public void Each_button_opens_its_panel_in_order_and_the_menu_closes_only_for_a_run_or_the_shop(
        string button, string journal, State menuAfter, string sounds)
    {
        var f = new InterfaceFixture().Load();
        GameManager.OnStartGame += () => f.Journal.Add("start");
        f.Journal.Clear();

        f.Tap(f.Find(f.Menu, button));

        Assert.Equal(journal, string.Join(' ', f.Journal));
        Assert.Equal(menuAfter, f.Menu.CurrentState);
        // A run's start plays the tap sound through its event; the menu adds none.
        Assert.Equal(sounds, string.Join(' ', f.Audio.Heard.Select(r => r.Clip)));
    }

    [Fact]
    public void Every_opening_asks_the_services_for_a_rewarded_video()
    {
        var f = new InterfaceFixture(hub: true).Load();
        var ads = f.Hub!.Ads;
        Assert.Null(ads.InfoOf(ads.RewardedAdUnit));

        f.Hub.MarkThirdPartiesLoaded();
        Assert.Equal(State.Open, f.Menu.CurrentState);
        float first = ads.InfoOf(ads.RewardedAdUnit)!.LastTimeFetched;
        f.Seconds(1);
        f.Menu.Close();
        f.Menu.Open();

        Assert.True(ads.InfoOf(ads.RewardedAdUnit)!.LastTimeFetched > first);
    }
}
