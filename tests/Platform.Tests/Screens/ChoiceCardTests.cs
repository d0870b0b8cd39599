/*
 * Checks the modal cards that the platform lays over the game: keys, focus, clicks, drawing order,
 * dimming and the wrapping of their messages. A test creates a card through ModalScreen, asks its
 * question, steps a frame and then sends input or inspects the draw list. While a card is open it
 * holds the input, so the fixture's click and key counters must stay still until it closes. Cards
 * can lie over one another, and the focus then returns to the lower one.
 */
using System.Numerics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Tests.Screens;

public class ChoiceCardTests
{
    public enum Answer { EnterKey, EscapeKey, PrimaryButton, SecondaryButton, LeftThenEnter, LeftRightThenSpace, BackTabThenSpace }

    // The primary choice (on the right) has the focus when the card opens; the keys move it and press it.
    [Theory]
    [InlineData(Answer.EnterKey, true)]
    [InlineData(Answer.EscapeKey, false)]
    [InlineData(Answer.PrimaryButton, true)]
    [InlineData(Answer.SecondaryButton, false)]
    [InlineData(Answer.LeftThenEnter, false)]
    [InlineData(Answer.LeftRightThenSpace, true)]
    [InlineData(Answer.BackTabThenSpace, false)]
    public void A_card_answers_once_after_closing_and_the_game_beneath_hears_nothing_of_it(Answer how, bool expected)
    {
        using var f = new PlatformFixture();
        var card = ModalScreen.Create<ChoiceCard>(f.Engine, "Question");
        var answers = new List<bool>();
        // Starts as true so that the check below also fails if the callback never runs.
        bool openWhenTold = true;
        card.Ask("Leave?", "Are you sure you want to leave?", "yes", "no", a => { answers.Add(a); openWhenTold = card.IsOpen; });
        f.Step();

        switch (how)
        {
            case Answer.EnterKey: f.Key(Key.Enter); break;
            case Answer.EscapeKey: f.Key(Key.Escape); break;
            case Answer.PrimaryButton: f.Click(card.PrimaryButton); break;
            case Answer.SecondaryButton: f.Click(card.SecondaryButton); break;
            case Answer.LeftThenEnter: f.Key(Key.Left); f.Key(Key.Enter); break;
            // Left moves to the secondary choice and Right back to the primary one, so Space
            // answers true.
            case Answer.LeftRightThenSpace: f.Key(Key.Left); f.Key(Key.Right); f.Key(Key.Space); break;
            // Going back one step from the primary choice lands on the secondary one, so Space
            // answers false.
            case Answer.BackTabThenSpace: f.Key(Key.BackTab); f.Key(Key.Space); break;
        }
        f.Key(Key.Enter);   // the card is gone: this one is the game's

        Assert.Equal([expected], answers);
        Assert.False(openWhenTold);
        Assert.Equal(0, f.GameClicks);
        // Only the Enter sent after closing reaches the game, even in the row where an earlier
        // Enter answered the card.
        Assert.Equal((1, 0), (f.GameKeys.Enter, f.GameKeys.Escape));
        Assert.Null(f.Engine.Input.CaptureHolder);
    }

    // In a wide window the interface is a column with the game's world beside it: a modal screen dims all of it,
    // while a clip that is a picture of its own (the house ad) stays in the column.
    [Fact]
    public void Modal_screens_dim_the_whole_window_and_the_house_ad_plays_in_the_column()
    {
        using var f = new PlatformFixture();
        // The window runs from -1460 to 2540. The column of 1080 sits in its middle, since (4000 -
        // 1080) / 2 = 1460.
        var screen = new UiRect(-1460, 0, 4000, 1920);
        f.Engine.Ui.SetViewSize(1080, 1920, screen);
        var card = ModalScreen.Create<ChoiceCard>(f.Engine, "Question");
        card.Ask("Title", "Message", "ok", "cancel", _ => { });
        f.Step();
        Assert.Contains(f.Engine.Ui.BuildDrawList().Commands.ToArray(), c => c.Rect == screen && c.Unclipped);
        // Closed before the ad opens, so that the dimming found further down must come from the
        // ad.
        card.Close();

        var ad = ModalScreen.Create<Tilvo.Platform.Ads.HouseAdScreen>(f.Engine, "Ad");
        ad.Play(Tilvo.Platform.Ads.HouseAdScreen.Clip.Landing, 0, null, () => { });
        f.Step();
        var drawn = f.Engine.Ui.BuildDrawList().Commands.ToArray();
        // The picture's own colour tells its draw command from others that cover the same column.
        var picture = ad.SceneObject.Find("Picture")!.GetComponent<Image>()!.Color;
        Assert.Contains(drawn, c => c.Rect == screen && c.Unclipped);
        Assert.Contains(drawn, c => c.Rect == new UiRect(0, 0, 1080, 1920) && !c.Unclipped && c.Color == picture);
    }

    /// <summary>Opens an exit card on the back key, as the game's hub does.</summary>
    private sealed class BackKeyOpener : Tilvo.Engine.Behaviour
    {
        /// <summary>
        /// Has to be set before the first Escape key, because OnFrame uses it without a check.
        /// </summary>
        public ChoiceCard? Card;
        public int Answers;

        protected override void OnFrame()
        {
            if (Engine.Input.GetKeyDown(Key.Escape))
                Card!.Ask("Exit", "Are you sure?", "yes", "no", _ => Answers++);
        }
    }

    [Fact]
    public void The_key_that_opens_a_card_does_not_also_answer_it()
    {
        using var f = new PlatformFixture();
        var opener = f.Engine.CreateObject("Opener").AddComponent<BackKeyOpener>();
        opener.Card = ModalScreen.Create<ChoiceCard>(f.Engine, "Exit");
        f.Step();
        f.Key(Key.Escape);
        // The opening key press must have no effect in the following frames either.
        f.Step(3);
        Assert.True(opener.Card.IsOpen);
        Assert.Equal(0, opener.Answers);
        f.Key(Key.Escape);  // now it is the card's
        // One answer and a closed card show that this key went to the card and did not reach the
        // opener, which would have asked again.
        Assert.False(opener.Card.IsOpen);
        Assert.Equal(1, opener.Answers);
    }

    [Fact]
    public void A_card_under_a_later_one_gets_its_focus_back_where_it_was_when_that_one_closes()
    {
        using var f = new PlatformFixture();
        var under = ModalScreen.Create<ChoiceCard>(f.Engine, "Under");
        var over = ModalScreen.Create<ChoiceCard>(f.Engine, "Over");
        var answers = new List<string>();
        under.Ask("Under", "", "yes", "no", a => answers.Add($"under {a}"));
        f.Step();
        // Moves the focus off its starting place, so that a restored focus can be told from a
        // reset one.
        f.Key(Key.Left);
        Assert.Same(under.SecondaryButton.SceneObject, f.Engine.Ui.Focused);

        over.Ask("Over", "", "ok", "cancel", a => answers.Add($"over {a}"));
        f.Step();
        Assert.Same(over.PrimaryButton.SceneObject, f.Engine.Ui.Focused);
        f.Key(Key.Enter);
        // The first Enter answers the upper card and this one the lower card. Its focus is back on
        // the secondary choice, hence "under False"; a reset focus would give "under True".
        f.Key(Key.Enter);

        Assert.Equal(["over True", "under False"], answers);
    }

    [Fact]
    public void A_click_beside_the_card_reaches_neither_the_card_nor_the_game()
    {
        using var f = new PlatformFixture();
        var card = ModalScreen.Create<ChoiceCard>(f.Engine, "Question");
        int answers = 0;
        card.Ask("Title", "Message", "ok", "cancel", _ => answers++);
        f.Step();
        // This point lies outside the card but over the game's full-view button, so a click that
        // slipped through would be counted.
        f.Click(new Vector2(40, 40));
        Assert.True(card.IsOpen);
        Assert.Equal((0, 0), (answers, f.GameClicks));
    }

    [Fact]
    public void The_card_draws_above_the_game_and_a_single_choice_card_shows_one_button()
    {
        using var f = new PlatformFixture();
        // The first root is the fixture's canvas, so the score is part of the game's own
        // interface.
        var scoreText = f.Engine.Scenes.ActiveScene.Roots[0].CreateChild("Score");
        scoreText.AddComponent<RectTransform>().Stretch();
        scoreText.AddComponent<Text>().Value = "123";
        var card = ModalScreen.Create<ChoiceCard>(f.Engine, "Info");
        card.Ask("Saved", "Your game was saved.", "close", null, _ => { });
        f.Step();

        var texts = f.DrawnTexts();
        // The list is in draw order: "123" comes first and therefore lies beneath the card's
        // texts.
        Assert.Equal(["123", "Saved", "Your game was saved.", "close"], texts);
        Assert.Equal("", card.SecondaryLabel);
        // An open card refuses another question and returns false.
        Assert.False(card.Ask("Again", "", "ok", null, _ => { }));
    }

    /// <summary>
    /// A word wider than the limit stays whole: at width 100 the first word keeps its line and the
    /// break falls at the space after it. A break already in the text stays even where the width of
    /// 2000 would hold it all on one line.
    /// </summary>
    [Theory]
    [InlineData("Are you sure you want to exit the game?", 560, 44, "Are you sure you want\nto exit the game?")]
    [InlineData("one\ntwo three", 2000, 44, "one\ntwo three")]
    [InlineData("unbreakablewordthatislong short", 100, 44, "unbreakablewordthatislong\nshort")]
    [InlineData("", 500, 44, "")]
    public void Messages_wrap_at_spaces_to_fit_the_width_and_keep_their_own_breaks(string text, float width, float size, string expected) =>
        Assert.Equal(expected, ScreenKit.Wrap(text, width, size));
}
