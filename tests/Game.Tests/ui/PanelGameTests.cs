/*
 * Checks the in-game panel: the score and gem texts it keeps current, the presses it turns into
 * input, and how it hands over to the game over panel when a run ends. Each test loads a fixture
 * and opens the panel, then changes the save, presses the tap area or calls EndGame, and reads the
 * texts, states and journal that result.
 */
using Oskel.Games.Tilvo;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Ui;

public class PanelGameTests
{
    [Fact]
    public void The_score_and_gems_show_at_opening_and_follow_every_change_in_the_same_frame()
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = 7 }).Load();
        f.Game.Open();
        var score = f.Get<Tilvo.Engine.UI.Text>(f.Game, "Score");
        var gems = f.Get<Tilvo.Engine.UI.Text>(f.Game, "Gems");
        Assert.Equal(("0", "7"), (score.Value, gems.Value));

        // No frame is stepped before the assertion, so the text must change while the balance is
        // being set. The number is shown plainly: no thousands separator, and a negative balance
        // keeps its sign.
        f.Save.Gems = 1250;
        Assert.Equal("1250", gems.Value);
        f.Save.Gems = -3;
        Assert.Equal("-3", gems.Value);
    }

    [Fact]
    public void A_press_on_the_tap_area_is_one_input_and_its_release_and_click_are_none()
    {
        var f = new InterfaceFixture().Load();
        f.Game.Open();
        var area = f.Find(f.Game, "TapArea");

        f.Press(area);
        Assert.Equal(1, f.Inputs);
        f.Release(area);
        Assert.Equal(1, f.Inputs);
        // A tap is a press and a release, so it adds one input, not two.
        f.Tap(area);
        Assert.Equal(2, f.Inputs);

        // A closing panel takes no more taps.
        f.Game.Close();
        f.Tap(area);
        Assert.Equal(2, f.Inputs);
    }

    [Fact]
    public void The_end_of_a_run_opens_game_over_then_closes_the_in_game_panel_which_is_released_after_its_motion()
    {
        var f = new InterfaceFixture().Load();
        f.Game.Open();
        int closes = 0;
        // The handler runs while the panel is closing, which is the moment to check that game over
        // is open already. Counting the calls shows that the inner assertion really ran.
        f.Game.OnClose += () =>
        {
            closes++;
            Assert.Equal(State.Open, f.GameOver.CurrentState);
        };
        f.Journal.Clear();

        GameManager.Instance!.EndGame();

        Assert.Equal(1, closes);
        Assert.Equal(State.Closing, f.Game.CurrentState);
        Assert.Single(f.Journal, "GameOver.OnOpen (hidden)");
        f.Seconds(InterfaceFixture.CloseSeconds);
        Assert.False(f.Game.SceneObject.ActiveSelf);
        // Released: a gem picked up now is no longer followed.
        var gems = f.Get<Tilvo.Engine.UI.Text>(f.Game, "Gems");
        f.Save.Gems = 99;
        // The fixture has no stored save, so the text still holds the balance of 0 it had before
        // the release.
        Assert.Equal("0", gems.Value);
    }

    [Fact]
    public void Opened_again_while_closing_the_panel_follows_the_run_once_not_twice()
    {
        var f = new InterfaceFixture().Load();
        f.Game.Open();
        f.Game.Close();
        f.Seconds(InterfaceFixture.CloseSeconds / 2);
        f.Game.Open();
        f.Seconds(1);
        f.Journal.Clear();

        GameManager.Instance!.EndGame();

        // Fails on none as well as on two: none would mean the broken-off closing still released
        // the panel, two that the second opening subscribed on top of the first.
        Assert.Single(f.Journal, e => e.StartsWith("GameOver.OnOpen"));
    }

    // What happens while the hero falls → whether the card comes. A panel closed meanwhile (the run left another
    // way) or opened again for a new run wants no card.
    [Theory]
    [InlineData("", true)]
    [InlineData("close", false)]
    [InlineData("close open", false)]
    public void The_card_comes_after_the_fall_has_been_seen_and_the_score_is_gone_before_it(string meanwhile, bool comes)
    {
        var f = new InterfaceFixture(gameOverDelay: 0.7f).Load();
        // The menu is open after Load, so it is closed to leave the in-game panel as in a run.
        f.Menu.Close();
        f.Game.Open();
        var score = f.Find(f.Game, "Score");
        GameManager.Instance!.EndGame();

        f.Seconds(0.3f);
        Assert.Equal((State.Open, State.Closed, true), (f.Game.CurrentState, f.GameOver.CurrentState, score.ActiveSelf));
        Assert.True(f.Game.HandingOver);
        // Empty entries must be dropped: the else branch opens the panel for any text but "close",
        // so an empty script would reopen it.
        foreach (string step in meanwhile.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "close")
                f.Game.Close();
            else
                f.Game.Open();
            f.Step();
        }
        f.Seconds(0.3f);
        // About 0.6 of the 0.7 seconds have passed, so no card may show in any row; the next 0.1
        // completes the delay.
        Assert.Equal(State.Closed, f.GameOver.CurrentState);
        f.Seconds(0.1f);

        Assert.Equal(comes ? State.Open : State.Closed, f.GameOver.CurrentState);
        // ActiveInHierarchy also counts a hidden parent, so the score is gone with the closed
        // panel too. Only "close open", a new run, has it showing again.
        Assert.Equal(!comes && meanwhile.EndsWith("open"), score.ActiveInHierarchy);
        if (comes)
            Assert.Equal(State.Closing, f.Game.CurrentState);
        Assert.False(f.Game.HandingOver);
        // Another second gives a card that was called off the time to turn up late.
        f.Seconds(1);
        Assert.Equal(comes ? State.Open : State.Closed, f.GameOver.CurrentState);
    }
}
