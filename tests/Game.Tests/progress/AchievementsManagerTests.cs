using Oskel.Games.Tilvo;
using Tilvo.Game.Tests.Ui;

namespace Tilvo.Game.Tests.Progress;

public class AchievementsManagerTests
{
    // New best scores in turn (taken from the leaderboard, which raises the best as a run's end does) → the
    // achievements unlocked on the game services: a best must exceed 500, 1000, 2000, 5000, not reach it.
    [Theory]
    [InlineData("500", "")]
    [InlineData("501", "0")]
    [InlineData("1000", "0")]
    [InlineData("600 2500", "0 1 2")]
    [InlineData("5001", "0 1 2 3")]
    public void A_new_best_score_unlocks_every_threshold_it_exceeds(string bests, string unlocked)
    {
        var f = new InterfaceFixture(hub: true).Load().StartServices();
        foreach (string best in bests.Split(' '))
        {
            ThirdPartyManager.RaiseHighScoreLoaded(int.Parse(best));
            f.Step(3);
        }

        Assert.Equal(unlocked, f.Unlocked());
    }

    [Fact]
    public void A_best_score_stored_earlier_earns_nothing_until_the_next_new_best()
    {
        var f = new InterfaceFixture(hub: true, stored: new SaveData { HighestScore = 3000 }).Load().StartServices();
        f.Step(3);
        Assert.Equal("", f.Unlocked());

        ThirdPartyManager.RaiseHighScoreLoaded(3001);
        f.Step(3);
        Assert.Equal("0 1 2", f.Unlocked());
    }

    // Heroes cost 0, 50 and 80. Stored owned list (longer than the roster for a record of a build with more heroes)
    // and the shop's presses → whether buying reports the all-heroes achievement (index 4).
    [Theory]
    [InlineData("TTF", "right right buy", true)]
    [InlineData("TFF", "right buy", false)]
    [InlineData("TFT", "right buy", true)]
    [InlineData("TTFF", "right right buy", true)]
    [InlineData("TTFT", "right right buy", true)]
    [InlineData("TTF", "right buy", false)]
    public void Buying_the_last_hero_of_the_roster_reports_the_all_heroes_achievement(string owned, string presses, bool reported)
    {
        var stored = new SaveData { Gems = 500, BoughtHeroes = owned.Select(c => c == 'T').ToList() };
        var f = new InterfaceFixture(hub: true, stored: stored).Load().StartServices();
        f.Shop.Open();

        foreach (string press in presses.Split(' '))
            f.Tap(f.Find(f.Shop, char.ToUpperInvariant(press[0]) + press[1..]));
        f.Step(3);

        Assert.Equal(reported ? "4" : "", f.Unlocked());
    }
}
