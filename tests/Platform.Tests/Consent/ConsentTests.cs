/*
 * Drives the consent service on a headless engine and checks the order of its answers, what it
 * stores and the frame in which callbacks run. Dialogue chains the calls as a game would: an
 * update leads to a load, a load to a show while consent is required, and a dismissal to another
 * load, with each answer written to a list that the tests compare. The service's static calls name
 * no engine, so a fixture has to exist before the first of them, and frames have to be stepped for
 * the chain to move on. State that belongs to one engine is reached through
 * ConsentInformation.For.
 */
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Platform.Consent;

namespace Tilvo.Platform.Tests.Consent;

public class ConsentTests
{
    /// <summary>The game's consent dialogue as it drives the service: update, then load and show while consent is required.</summary>
    private sealed class Dialogue
    {
        /// <summary>
        /// One entry per callback, in the order they ran. The status in an entry is read inside the
        /// callback, so "dismissed Obtained" also proves that the answer was in place before the
        /// game was told.
        /// </summary>
        public readonly List<string> Steps = new();

        public void Start(bool underAge = false) =>
            ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = underAge }, OnUpdated);

        private void OnUpdated(FormError? error)
        {
            Steps.Add(error is null ? $"updated {ConsentInformation.ConsentStatus}" : $"update error {error.Message}");
            // Where no form is available, as for a player under age, the chain ends here with a
            // single entry.
            if (error is null && ConsentInformation.IsConsentFormAvailable())
                ConsentForm.Load(OnLoaded);
        }

        private void OnLoaded(ConsentForm? form, FormError? error)
        {
            Steps.Add(error is null ? "loaded" : $"load error {error.Message}");
            // The status check ends the chain: the load that follows a dismissal finds Obtained
            // and shows nothing. Without it the card would come back after each answer.
            if (form is not null && ConsentInformation.ConsentStatus == ConsentStatus.Required)
                form.Show(OnShown);
        }

        private void OnShown(FormError? error)
        {
            Steps.Add(error is null ? $"dismissed {ConsentInformation.ConsentStatus}" : $"show error {error.Message}");
            if (error is null)
                ConsentForm.Load(OnLoaded);
        }
    }

    [Fact]
    public void The_first_run_asks_with_a_card_and_stores_the_answer_so_a_later_run_is_not_asked()
    {
        // Both engines of this test share the folder, which is how the second one finds the first
        // one's answer. The fresh name keeps runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "tilvo-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first engine before the second one opens the same folder.
            using (var first = new PlatformFixture(folder))
            {
                var dialogue = new Dialogue();
                Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
                dialogue.Start();
                first.Step(3);
                var card = ConsentInformation.For(first.Engine).Card!;
                Assert.True(card.IsOpen);
                Assert.Equal(ConsentRuntime.FormTitle, card.Title);
                first.Key(Key.Escape);              // the card's other choice: no consent
                first.Step(3);
                Assert.Equal(["updated Required", "loaded", "dismissed Obtained", "loaded"], dialogue.Steps);
                Assert.Equal(ConsentRuntime.Denied, ConsentInformation.For(first.Engine).StoredAnswer);
                // The card took the Escape key, so the game's counter beneath it stays at zero.
                Assert.Equal(0, first.GameKeys.Escape);
            }
            using var later = new PlatformFixture(folder);
            var again = new Dialogue();
            again.Start();
            later.Step(5);
            // The stored answer makes the update report Obtained. A form is still available and
            // gets loaded, but it is not shown, so there is no card.
            Assert.Equal(["updated Obtained", "loaded"], again.Steps);
            Assert.Null(ConsentInformation.For(later.Engine).Card);
        }
        finally
        {
            // The second fixture is scoped to the try block, so it is disposed before its folder
            // is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_player_under_the_age_of_consent_is_not_asked()
    {
        using var f = new PlatformFixture();
        var dialogue = new Dialogue();
        dialogue.Start(underAge: true);
        f.Step(5);
        Assert.Equal(["updated NotRequired"], dialogue.Steps);
        Assert.False(ConsentInformation.IsConsentFormAvailable());
    }

    /// <summary>
    /// Expected steps are joined with '|'. The Load row splits into "updated Required" and "load
    /// error Offline.", so the chain must stop there without a show.
    /// </summary>
    [Theory]
    [InlineData(ConsentFailure.Update, "update error Offline.")]
    [InlineData(ConsentFailure.Load, "updated Required|load error Offline.")]
    [InlineData(ConsentFailure.Show, "updated Required|loaded|show error Offline.")]
    public void The_failure_setting_makes_its_step_answer_with_the_error(ConsentFailure step, string expected)
    {
        using var f = new PlatformFixture();
        ConsentInformation.For(f.Engine).Options = new ConsentOptions { FailAt = step, FailMessage = "Offline." };
        var dialogue = new Dialogue();
        dialogue.Start();
        f.Step(6);
        Assert.Equal(expected.Split('|'), dialogue.Steps);
        Assert.Null(ConsentInformation.For(f.Engine).StoredAnswer);
    }

    [Fact]
    public void Every_answer_comes_in_a_later_frame_and_a_form_shows_once()
    {
        using var f = new PlatformFixture();
        var frames = new List<int>();
        ConsentInformation.Update(new ConsentRequestParameters(), _ => frames.Add(f.Engine.Time.FrameCount));
        // Read before any step, so this is the frame in which the update was asked for.
        int asked = f.Engine.Time.FrameCount;
        Assert.Empty(frames);
        f.Step();
        ConsentForm? form = null;
        ConsentForm.Load((loaded, _) => form = loaded);
        Assert.Null(form);
        f.Step();
        // Two frames have passed, yet there is one entry, at the frame right after the request.
        Assert.Equal([asked + 1], frames);

        var errors = new List<int>();
        // A null error is written as 0, so 0 in this list stands for success.
        form!.Show(e => errors.Add(e?.ErrorCode ?? 0));
        form.Show(e => errors.Add(e?.ErrorCode ?? 0));
        // The second show is refused within the call itself, while the first one still waits for
        // the player.
        Assert.Equal([FormError.AlreadyShown], errors);
        f.Key(Key.Enter);
        Assert.Equal([FormError.AlreadyShown], errors);  // dismissed now, told next frame
        f.Step();
        Assert.Equal([FormError.AlreadyShown, 0], errors);
        Assert.Equal(ConsentRuntime.Granted, f.Engine.Preferences.GetString(ConsentRuntime.AnswerKey));
    }
}
