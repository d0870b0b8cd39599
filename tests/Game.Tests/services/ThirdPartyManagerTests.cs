/*
 * Checks the hub that starts the third-party services, announces their readiness and asks before
 * quitting. The start is triggered by the remote settings answer or by a countdown, whichever
 * comes first, and readiness follows once both the ads and the game services have reported. The
 * tests step a ServicesFixture one frame at a time and compare frame numbers, because the
 * guarantee under test is that each of these things happens once and in the right frame.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;

namespace Tilvo.Game.Tests.Services;

public class ThirdPartyManagerTests
{
    // Frames of a quarter second, so the 3-second countdown ends exactly at its 12th frame.
    [Theory]
    [InlineData(RemoteSettingsAnswers.Once, 1.0f, 3f, 4)]
    [InlineData(RemoteSettingsAnswers.Never, 0f, 3f, 12)]
    [InlineData(RemoteSettingsAnswers.Twice, 0.5f, 3f, 2)]
    [InlineData(RemoteSettingsAnswers.Never, 0f, 0f, 0)]
    [InlineData(RemoteSettingsAnswers.Never, 0f, -1f, 0)]
    public void Services_start_once_at_the_first_of_the_remote_settings_answer_and_the_end_of_the_countdown(
        RemoteSettingsAnswers answers, float delay, float timeout, int startFrame)
    {
        // With frames of 0.25 s, an answer after 1 s starts the services at frame 4, one after 0.5
        // s at frame 2, and a silent remote at frame 12 through the 3 s countdown. A countdown of
        // 0 or less starts them during Start, which counts as frame 0.
        using var f = new ServicesFixture
        {
            Remote = new RemoteSettingsOptions { Answers = answers, DelaySeconds = delay },
            Timeout = timeout,
            Delta = 0.25f,
            // Each sign-in reads this score back, so the number read tells how often the services were started.
            Before = fixture => fixture.SeedOnlineScore(300),
        }.Start();
        int frame0 = f.Engine.Time.FrameCount;

        int? started = f.Hub.ServicesStarted ? 0 : null;
        // 24 frames are 6 s, twice the longest countdown. If nothing starts by then, started stays
        // null and the comparison fails.
        for (int i = 1; i <= 24 && started is null; i++)
        {
            f.Step();
            if (f.Hub.ServicesStarted)
                started = f.Engine.Time.FrameCount - frame0;
        }
        // Runs on past the end of the countdown. After a start at frame 4, the countdown would
        // still expire at frame 12, and a second start then would read the online score twice.
        f.Step(24);

        Assert.Equal(startFrame, started);
        Assert.Single(f.ToldWhat, w => w == "online:300");
        Assert.Single(f.ToldWhat, w => w == "ready");
        Assert.Empty(f.Errors);
    }

    // iOS answers the ad network first and the sign-in later, Android signs in inside the start, the editor answers both there.
    [Theory]
    [InlineData(AppPlatform.IPhone, "ads|game services")]
    [InlineData(AppPlatform.Android, "game services|ads")]
    [InlineData(AppPlatform.Editor, "ads+game services")]
    public void Readiness_is_raised_once_when_the_second_service_reports_whichever_it_is(AppPlatform platform, string order)
    {
        using var f = new ServicesFixture { Platform = platform }.Start();
        var seen = new List<string>();
        bool ads = false, services = false;
        int readyFrame = -1;
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            // Both changes are worked out before either flag is updated, so two services reporting
            // in the same frame are recorded as one joint entry.
            bool newAds = !ads && f.AdsPolicy.IsInitializated, newServices = !services && f.GameServices.IsInitializated;
            if (newAds || newServices)
                seen.Add(newAds && newServices ? "ads+game services" : newAds ? "ads" : "game services");
            ads |= newAds;
            services |= newServices;
            if (readyFrame < 0 && f.Hub.ThirdPartiesLoaded)
                readyFrame = f.Engine.Time.FrameCount;
            // Has to follow the flag updates above, or a service reporting in the very frame of
            // readiness would look missing.
            if (f.Hub.ThirdPartiesLoaded)
                Assert.True(ads && services);
        }
        // One more check after readiness must not raise it again; the single "ready" entry below
        // proves that.
        f.Hub.CheckInitialization();

        Assert.Equal(order, string.Join("|", seen));
        Assert.Equal([(readyFrame, "ready")], f.Told.Where(t => t.What == "ready"));
        Assert.InRange(readyFrame, 1, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_dialog_asks_before_quitting_yes_quits_and_saves_NO_goes_on_and_it_asks_again(bool confirm)
    {
        using var f = new ServicesFixture { SavedBest = 40 }.Start();
        f.Step(3);
        var dialog = NativeDialog.For(f.Engine);

        // The hub reads no key itself: the game's canvas asks for the dialog (on the main menu's back key).
        f.Key(Key.Escape);
        // Escape with no dialog open must do nothing here; further down the same key answers NO.
        Assert.False(dialog.IsShowing);
        f.Hub.ShowExitDialog();
        f.Step();
        Assert.True(dialog.IsShowing);
        Assert.True(dialog.IsTwoChoice);
        Assert.Equal(("Are you sure you want to exit the game?", "yes", "NO!", "close"),
            (dialog.Message, dialog.ConfirmLabel, dialog.CancelLabel, dialog.CloseLabel));

        f.Key(confirm ? Key.Enter : Key.Escape);
        f.Step(2);
        Assert.False(dialog.IsShowing);
        Assert.Equal(confirm, f.Engine.HasQuit);
        // After yes the engine has quit, so this branch checks only what was saved and returns.
        // The steps after it need a running game and apply to NO alone.
        if (confirm)
        {
            Assert.True(File.Exists(Path.Combine(f.Engine.Application.PersistentDataPath, "preferences.json")), "the quit step saved nothing");
            Assert.True(f.Engine.Preferences.HasKey(f.Engine.Application.Identifier));
            return;
        }
        Assert.Equal(40, SaveDataManager.Instance!.HighestScore);
        f.Hub.ShowExitDialog();
        Assert.True(dialog.IsShowing);
    }
}
