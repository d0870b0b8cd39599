/*
 * Checks the dialogs that NativeDialog shows over the game: which labels they draw, which answer
 * each key or button gives, and that the callback runs once, in a later frame and on the thread
 * that steps the engine. Each test sets the labels, shows a dialog, steps a frame so that it is
 * drawn, then answers it through the fixture's input. The fixture's counters show whether any of
 * that input reached the game.
 */
using Tilvo.Engine.Input;
using Tilvo.Platform.Dialogs;

namespace Tilvo.Platform.Tests.Dialogs;

public class NativeDialogTests
{
    public enum Answer { EnterKey, EscapeKey, ConfirmButton, CancelButton }

    [Theory]
    [InlineData(Answer.EnterKey, true)]
    [InlineData(Answer.EscapeKey, false)]
    [InlineData(Answer.ConfirmButton, true)]
    [InlineData(Answer.CancelButton, false)]
    public void The_answer_comes_once_on_the_main_loop_and_the_game_beneath_hears_nothing(Answer how, bool expected)
    {
        using var f = new PlatformFixture();
        var dialog = NativeDialog.For(f.Engine);
        dialog.SetButtonLabels("yes", "NO!", "close");
        // Frame and thread are captured inside the callback, so the checks below judge when and
        // where it ran.
        var answers = new List<(bool Answer, int Frame, int Thread)>();
        int shownAt = f.Engine.Time.FrameCount;

        Assert.True(dialog.ShowTwoChoiceDialog("Are you sure?", a => answers.Add((a, f.Engine.Time.FrameCount, Environment.CurrentManagedThreadId))));
        Assert.Empty(answers);
        f.Step();
        Assert.Contains("yes", f.DrawnTexts());
        Assert.Contains("NO!", f.DrawnTexts());
        Assert.Contains("Are you sure?", f.DrawnTexts());
        // The third label belongs to the message dialog and must not turn up in one with two
        // choices.
        Assert.DoesNotContain("close", f.DrawnTexts());

        var card = dialog.Card!;
        switch (how)
        {
            case Answer.EnterKey: f.Key(Key.Enter); break;
            case Answer.EscapeKey: f.Key(Key.Escape); break;
            case Answer.ConfirmButton: f.Click(card.PrimaryButton); break;
            case Answer.CancelButton: f.Click(card.SecondaryButton); break;
        }
        // The extra frames give a second, unwanted answer time to arrive, which Assert.Single
        // would then catch.
        f.Step(3);

        var (answer, frame, thread) = Assert.Single(answers);
        Assert.Equal(expected, answer);
        Assert.True(frame > shownAt);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(dialog.IsShowing);
        Assert.Equal((0, 0, 0), (f.GameClicks, f.GameKeys.Enter, f.GameKeys.Escape));
    }

    [Fact]
    public void A_dialog_asked_for_while_one_shows_is_not_shown_and_the_message_dialog_has_only_its_close_button()
    {
        using var f = new PlatformFixture();
        var dialog = NativeDialog.For(f.Engine);
        dialog.SetButtonLabels("yes", "NO!", "close");
        var heard = new List<string>();

        Assert.True(dialog.ShowTwoChoiceDialog("First?", a => heard.Add("first " + a)));
        // A refused dialog returns false and its callback is dropped, not queued: only "first
        // False" is heard after the Escape key.
        Assert.False(dialog.ShowTwoChoiceDialog("Second?", a => heard.Add("second " + a)));
        f.Step();
        f.Key(Key.Escape);
        Assert.Equal(["first False"], heard);

        Assert.True(dialog.ShowMessageDialog("Saved.", () => heard.Add("closed")));
        f.Step();
        Assert.Contains("close", f.DrawnTexts());
        Assert.DoesNotContain("NO!", f.DrawnTexts());
        f.Key(Key.Enter);

        Assert.Equal(["first False", "closed"], heard);
    }
}
