/*
 * Drives the shop panel by tapping its buttons and compares the panel, the hero selection, the
 * save manager and the stored record afterwards. Each test builds its own InterfaceFixture from a
 * stored SaveData, loads it and opens the shop before the first tap. Time passes through Step and
 * Seconds, which the shake and the closing of the panel need; checks made before them see the
 * state right after a call.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine.UI;
using Tilvo.Game.Tests.Ui;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Progress;

public class PanelShopTests
{
    /// <summary>
    /// Put into HighestScore in memory after loading. It can reach the stored record only through a
    /// later save, so finding it there proves that a press saved.
    /// </summary>
    private const int Marker = 777;

    // Heroes cost 0, 50 and 80. From the stored balance, owned list and hero in use, the buttons pressed in turn →
    // what the buy button shows ("IN USE", "USE" or the price, red when out of reach), whether it is interactable,
    // the hero shown, the hero in use, the balance, the sounds heard and whether the record was saved.
    [Theory]
    [InlineData(0, "TFF", 0, "", "IN USE", false, false, 0, 0, 0, "", false)]
    [InlineData(0, "TFF", 0, "buy", "IN USE", false, false, 0, 0, 0, "click", true)]
    [InlineData(80, "TFF", 0, "right", "50", false, true, 1, 0, 80, "click", false)]
    [InlineData(50, "TFF", 0, "right", "50", false, true, 1, 0, 50, "click", false)]
    [InlineData(50, "TFF", 0, "right buy", "IN USE", false, false, 1, 1, 0, "click", true)]
    [InlineData(49, "TFF", 0, "right", "50", true, true, 1, 0, 49, "click", false)]
    [InlineData(49, "TFF", 0, "right buy", "50", true, true, 1, 0, 49, "click error", false)]
    [InlineData(0, "TFT", 0, "left", "USE", false, true, 2, 0, 0, "click", false)]
    [InlineData(0, "TFT", 0, "left buy", "IN USE", false, false, 2, 2, 0, "click click", true)]
    [InlineData(0, "TFF", 0, "right right right", "IN USE", false, false, 0, 0, 0, "click click click", false)]
    [InlineData(200, "TTT", 1, "", "IN USE", false, false, 1, 1, 200, "", false)]
    public void The_buy_button_buys_uses_or_refuses_the_shown_hero(int gems, string owned, int inUse, string presses,
        string shows, bool red, bool interactable, int shown, int heroAfter, int gemsAfter, string sounds, bool saved)
    {
        // The letters become the owned list: "TFT" gives true, false, true, so heroes 0 and 2 are
        // owned.
        var f = new InterfaceFixture(stored: new SaveData { Gems = gems, CurrentHero = inUse, BoughtHeroes = owned.Select(c => c == 'T').ToList() }).Load();
        f.Shop.Open();
        // Set after Open, so a save made while loading or opening could not carry the marker and
        // be taken for one caused by a press.
        f.Save.HighestScore = Marker;

        // Each word with its first letter raised is the name of the button object: "right" taps
        // "Right". Buying with 50 gems adds no clip, so "right buy" is heard as one click, while
        // using an owned hero adds a second.
        foreach (string press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            f.Tap(f.Find(f.Shop, char.ToUpperInvariant(press[0]) + press[1..]));

        var label = f.Get<Text>(f.Shop, "Label");
        var price = f.Get<Text>(f.Shop, "Price");
        // The label and the price share the button and exclude each other; the gem icon goes with
        // the price. An exact balance is enough: 50 gems buy the hero for 50, while 49 turn its
        // price red.
        bool showsPrice = shows is not ("IN USE" or "USE");
        Assert.Equal(!showsPrice, label.SceneObject.ActiveSelf);
        Assert.Equal(showsPrice, price.SceneObject.ActiveSelf);
        Assert.Equal(showsPrice, f.Find(f.Shop, "Gem").ActiveSelf);
        Assert.Equal(shows, showsPrice ? price.Value : label.Value);
        // The colour is checked only while the price is shown, as a hidden price has no visible
        // state to keep.
        if (showsPrice)
            Assert.Equal(red ? new Tilvo.Engine.Color(1, 0, 0, 1) : InterfaceFixture.PriceColor, price.Color);
        var button = f.Get<Button>(f.Shop, "Buy");
        Assert.Equal(interactable, button.Interactable);
        // The label has to fade along with the button, so its alpha must equal that of the button
        // colour for the current state.
        if (!showsPrice)
            Assert.Equal(interactable ? button.Colors.NormalColor.A : button.Colors.DisabledColor.A, label.Color.A);

        Assert.Equal(shown, f.Shop.SelectedHeroIndex);
        Assert.Equal($"hero{shown}", f.Selection.CurrentPlayer.SceneObject.Name);
        // Turning the arrows must hide the previous hero as it shows the next, or two would stand
        // in the scene.
        Assert.Single(f.Selection.SceneObject.Children, c => c.ActiveSelf);
        Assert.Equal((heroAfter, gemsAfter), (f.Save.CurrentHero, f.Save.Gems));
        Assert.Equal(f.Get<Text>(f.Shop, "Gems").Value, gemsAfter.ToString());
        Assert.Equal(sounds, string.Join(' ', f.Audio.Heard.Select(r => r.Clip)));
        Assert.Equal(saved, f.Stored().HighestScore == Marker);
        // The stored record must agree with memory, and the hero in use must be marked as owned in
        // it.
        if (saved)
            Assert.Equal((heroAfter, gemsAfter, true), (f.Stored().CurrentHero, f.Stored().Gems, f.Stored().BoughtHeroes![heroAfter]));
    }

    // Heroes cost 0, 50 and 80; 49 gems. The presses in turn → whether the button shook on the way, and whether the
    // refusal shows by the price at the end.
    [Theory]
    [InlineData("right buy", true, true)]
    [InlineData("right right buy", true, true)]
    [InlineData("right buy buy", true, true)]
    [InlineData("right buy right", true, false)]
    [InlineData("right buy left", true, false)]
    [InlineData("buy", false, false)]
    [InlineData("right", false, false)]
    public void A_press_that_cannot_pay_says_not_enough_gems_and_shakes_the_button_until_another_hero_is_shown(string presses, bool shook, bool says)
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = 49 }).Load();
        f.Shop.Open();
        var buy = f.Get<RectTransform>(f.Shop, "Buy");
        // Taken before any tap, since the shake moves the button away from this position.
        var rest = buy.AnchoredPosition;

        float furthest = 0;
        foreach (string press in presses.Split(' '))
        {
            f.Tap(f.Find(f.Shop, char.ToUpperInvariant(press[0]) + press[1..]));
            // Ten frames follow each press and the widest sideways offset is kept, because a
            // single frame could catch the button near its rest position in mid-swing.
            for (int i = 0; i < 10; i++)
            {
                f.Step();
                furthest = MathF.Max(furthest, MathF.Abs(buy.AnchoredPosition.X - rest.X));
            }
        }

        // The message goes by the last event: a second refusal keeps it, while either arrow
        // removes it. The shake is judged over the whole run, so "right buy right" expects a shake
        // but no message.
        Assert.Equal(says, f.Find(f.Shop, "NotEnoughGems").ActiveSelf);
        Assert.Equal(shook, furthest > 10);
        // Half a second must be enough for the shake to end, and the button must return exactly,
        // with no drift left over.
        f.Seconds(0.5f);
        Assert.Equal(rest, buy.AnchoredPosition);
        Assert.Equal(49, f.Save.Gems);
    }

    [Fact]
    public void The_refusal_is_gone_and_the_button_in_place_when_the_shop_opens_again_even_if_it_closed_mid_shake()
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = 49 }).Load();
        f.Shop.Open();
        var buy = f.Get<RectTransform>(f.Shop, "Buy");
        var rest = buy.AnchoredPosition;
        f.Tap(f.Find(f.Shop, "Right"));
        f.Tap(f.Find(f.Shop, "Buy"));
        // Three frames leave the shake unfinished when the shop closes.
        f.Step(3);

        f.Shop.Close();
        f.Seconds(InterfaceFixture.CloseSeconds);
        f.Shop.Open();

        // No frame runs between Open and these checks, so opening itself has to hide the message
        // and put the button back.
        Assert.False(f.Find(f.Shop, "NotEnoughGems").ActiveSelf);
        Assert.Equal(rest, buy.AnchoredPosition);
    }

    [Fact]
    public void Back_opens_the_menu_closes_the_shop_and_shows_the_hero_in_use_again()
    {
        // 500 gems would pay for any hero, so the unchanged balance and hero show that looking at
        // one buys nothing.
        var f = new InterfaceFixture(stored: new SaveData { Gems = 500 }).Load();
        f.Shop.Open();
        f.Tap(f.Find(f.Shop, "Right"));
        // Entries from loading and opening are dropped, so the one menu opening found below was
        // caused by Back.
        f.Journal.Clear();

        f.Tap(f.Find(f.Shop, "Back"));

        Assert.Single(f.Journal, e => e.StartsWith("Menu.OnOpen"));
        // Closing takes time: the state is checked at once, but the hero only after CloseSeconds
        // have passed.
        Assert.Equal(State.Closing, f.Shop.CurrentState);
        f.Seconds(InterfaceFixture.CloseSeconds);
        Assert.Equal((0, 500), (f.Save.CurrentHero, f.Save.Gems));
        Assert.Equal("hero0", f.Selection.CurrentPlayer.SceneObject.Name);
        Assert.Equal("click click", string.Join(' ', f.Audio.Heard.Select(r => r.Clip)));
    }

    [Fact]
    public void Opened_again_while_closing_the_shop_shows_the_hero_in_use_that_its_buttons_act_on()
    {
        var f = new InterfaceFixture(stored: new SaveData { Gems = 500 }).Load();
        f.Shop.Open();
        f.Tap(f.Find(f.Shop, "Right"));
        f.Tap(f.Find(f.Shop, "Back"));

        // No time passes after Back, so the panel is reopened while still closing. The index and
        // the visible hero must both be reset, as a mismatch would make Buy act on a hero other
        // than the one shown.
        f.Shop.Open();

        Assert.Equal(0, f.Shop.SelectedHeroIndex);
        Assert.Equal("hero0", f.Selection.CurrentPlayer.SceneObject.Name);
        Assert.Equal(PanelShop.InUseLabel, f.Get<Text>(f.Shop, "Label").Value);
        // One balance subscription, whatever the reopening did.
        f.Save.Gems = 12;
        Assert.Equal("12", f.Get<Text>(f.Shop, "Gems").Value);
    }
}
