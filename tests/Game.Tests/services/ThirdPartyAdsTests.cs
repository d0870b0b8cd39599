/*
 * Runs the rewarded-video rules and the consent form against a full set of game services, with
 * time advanced frame by frame. Each test builds a ServicesFixture, passes it through Ready, and
 * then fetches or shows a video through AdsPolicy, steps frames and sends keys. Results are read
 * from three places: the per-unit record that InfoOf returns, the network's screen, and the list
 * of things the hub has told, where a reward appears as "reward:true" or "reward:false". Frame
 * counts matter throughout, because several tests pin the exact frame in which something is told.
 */
using Oskel.Games.Tilvo;
using Oskel.ThirdParties.Ads;
using Tilvo.Engine.Input;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;

namespace Tilvo.Game.Tests.Services;

public class ThirdPartyAdsTests
{
    /// <summary>
    /// Hands back the fixture it was given, so the caller's using still owns it. Waiting for
    /// ThirdPartiesLoaded first keeps start-up frames out of the frame counts the tests make
    /// afterwards.
    /// </summary>
    private static ServicesFixture Ready(ServicesFixture f)
    {
        f.Start();
        Assert.True(f.StepUntil(() => f.Hub.ThirdPartiesLoaded, 60), "the services never became ready");
        return f;
    }

    [Fact]
    public void A_loaded_video_shows_at_once_pays_through_the_hub_when_its_countdown_ends_and_runs_the_reward_action_once_after_that()
    {
        using var f = Ready(new ServicesFixture());
        var ads = f.AdsPolicy;
        string unit = ads.RewardedAdUnit;
        ads.FetchRewarded(unit);
        Assert.True(f.StepUntil(() => ads.InfoOf(unit)!.IsLoaded, 30));

        // The -1 marks "never paid". The later check for 0 therefore proves two things: the
        // callback ran, and it ran before the reward action.
        int actions = 0, actionsWhenPaid = -1;
        ThirdPartyManager.OnRewardedFinishedCallback += ok => actionsWhenPaid = actions;
        ads.ShowRewarded(unit, () => actions++);
        Assert.True(f.Network.Screen.IsOpen);
        Assert.Equal(HouseAdScreen.Clip.Rewarded, f.Network.Screen.Playing);

        f.WatchToTheEnd();
        Assert.True(f.StepUntil(() => f.ToldWhat.Contains("reward:true"), 5));
        Assert.Equal(0, actionsWhenPaid);
        // The wait above ends in the frame the reward is told; the action gets one more frame to
        // run.
        f.Step();
        Assert.Equal(1, actions);
        f.Key(Key.Enter);
        // Thirty spare frames after closing, so that a second payment or a second run of the
        // action would show up in the checks below.
        f.Step(30);

        Assert.False(f.Network.Screen.IsOpen);
        Assert.Equal(1, actions);
        Assert.Equal(["reward:true"], f.ToldWhat.Where(w => w.StartsWith("reward")));
    }

    // The refetch after the reward loads while the first video is still open; closing that one must not leave the
    // unit marked empty, or the backend, which holds a video, ignores every later fetch.
    [Fact]
    public void After_a_watched_video_is_closed_the_refetched_one_can_be_shown_and_pays_again()
    {
        using var f = Ready(new ServicesFixture());
        var ads = f.AdsPolicy;
        string unit = ads.RewardedAdUnit;
        ads.ShowRewarded(unit, null);
        Assert.True(f.StepUntil(() => f.Network.Screen.IsOpen, 30));
        f.WatchToTheEnd();
        // Ten frames with the finished video still open give the refetch time to load before Enter
        // closes it.
        f.Step(10);
        f.Key(Key.Enter);
        f.Step(3);
        Assert.True(ads.InfoOf(unit)!.IsLoaded);

        ads.ShowRewarded(unit, null);
        // No frame is stepped between the call and this check: a loaded video has to open inside
        // ShowRewarded itself.
        Assert.True(f.Network.Screen.IsOpen, "the second video did not show");
        f.WatchToTheEnd();
        f.Step(3);

        Assert.Equal(2, f.ToldWhat.Count(w => w == "reward:true"));
    }

    [Fact]
    public void Show_on_a_unit_not_loaded_fetches_it_and_shows_it_as_soon_as_it_has_loaded()
    {
        using var f = Ready(new ServicesFixture());
        var ads = f.AdsPolicy;
        string unit = ads.RewardedAdUnit;

        ads.ShowRewarded(unit, null);
        var info = ads.InfoOf(unit)!;
        // The call cannot show anything yet, so it leaves ShowOnFetched set on the record; the
        // load consumes that flag, and the last check sees it cleared.
        Assert.True(info.ShowOnFetched);
        Assert.False(f.Network.Screen.IsOpen);
        Assert.True(f.StepUntil(() => info.IsLoaded, 30));
        f.Step();

        Assert.True(f.Network.Screen.IsOpen);
        Assert.False(info.ShowOnFetched);
    }

    [Fact]
    public void A_failed_fetch_drops_the_pending_show_tells_false_once_a_frame_later_and_a_later_load_does_not_pop_the_video_up()
    {
        // Only the first load fails, so the same run covers both the failure and the later
        // successful load.
        using var f = Ready(new ServicesFixture { AdOptions = new AdNetworkOptions { LoadSeconds = 0, ClipSeconds = 1, FailingLoads = 1 } });
        var ads = f.AdsPolicy;
        string unit = ads.RewardedAdUnit;

        ads.ShowRewarded(unit, null);
        var info = ads.InfoOf(unit)!;
        // ShowOnFetched turning false marks the frame of the failure, which is the reference for
        // the "one frame later" check.
        Assert.True(f.StepUntil(() => !info.ShowOnFetched, 30));
        int failedAt = f.Engine.Time.FrameCount;
        Assert.DoesNotContain("reward:false", f.ToldWhat);
        // Two frames rather than one: the answer is due in the first, and the second would reveal
        // a repeat.
        f.Step(2);
        Assert.Equal([(failedAt + 1, "reward:false")], f.Told.Where(t => t.What.StartsWith("reward")));

        // Retried by the 30-second rule; the video loads now, and stays unshown.
        Assert.True(f.StepUntil(() => info.IsLoaded, 60 * 32));
        // A pending show that had survived the failure would open the video within these frames.
        f.Step(5);
        Assert.False(f.Network.Screen.IsOpen);
        Assert.Single(f.ToldWhat, w => w == "reward:false");
    }

    // Half-second frames make the times exact: 60 frames after the fetch are 30.0 s, which does not count.
    [Fact]
    public void A_unit_without_a_video_is_fetched_again_only_once_more_than_30_seconds_have_passed()
    {
        using var f = Ready(new ServicesFixture { Delta = 0.5f, AdOptions = new AdNetworkOptions { LoadSeconds = 0, FailingLoads = AdNetworkOptions.AllLoads } });
        var ads = f.AdsPolicy;
        string unit = ads.RewardedAdUnit;
        ads.FetchRewarded(unit);
        float fetchedAt = ads.InfoOf(unit)!.LastTimeFetched;

        f.Step(60);
        Assert.Equal(fetchedAt, ads.InfoOf(unit)!.LastTimeFetched);
        f.Step();
        // The refetch happens at frame 61, since 61 × 0.5 = 30.5 s. That moment restarts the
        // count, so the next one comes 61 frames later, at 30.5 + 30.5 = 61 s. Halves are exact in
        // a float, which allows plain equality.
        Assert.Equal(fetchedAt + 30.5f, ads.InfoOf(unit)!.LastTimeFetched);
        f.Step(61);
        Assert.Equal(fetchedAt + 61f, ads.InfoOf(unit)!.LastTimeFetched);
    }

    [Fact]
    public void Callbacks_for_a_unit_never_fetched_neither_throw_nor_tell_and_a_reported_load_is_kept()
    {
        using var f = Ready(new ServicesFixture());
        AdsDelegate ads = f.AdsPolicy;

        // Every callback gets a unit name of its own, so the InfoOf checks show which of them
        // created a record: only the rewarded load does, while the interstitial load leaves none.
        ads.OnClose(Ads.AdTypes.VIDEOREWARDED, AdNetwork.ProviderName, "closed");
        ads.OnError("gone", Ads.AdTypes.VIDEOREWARDED, "failed");
        ads.OnReward(Ads.AdTypes.VIDEOREWARDED, AdNetwork.ProviderName, "rewarded");
        ads.OnAdsLoaded(Ads.AdTypes.VIDEOREWARDED, "loaded");
        ads.OnAdsLoaded(Ads.AdTypes.INTERSTITIAL, "interstitial");
        f.Step(3);

        Assert.Null(f.AdsPolicy.InfoOf("closed"));
        Assert.Null(f.AdsPolicy.InfoOf("failed"));
        Assert.Null(f.AdsPolicy.InfoOf("rewarded"));
        Assert.Null(f.AdsPolicy.InfoOf("interstitial"));
        Assert.True(f.AdsPolicy.InfoOf("loaded")!.IsLoaded);
        Assert.DoesNotContain(f.ToldWhat, w => w.StartsWith("reward"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_reward_button_is_offered_about_half_the_time_whatever_the_videos_do()
    {
        using var f = Ready(new ServicesFixture());
        int offered = 0;
        for (int i = 0; i < 2000; i++)
            offered += f.AdsPolicy.ShouldShowRewardButton() ? 1 : 0;
        // For 2000 independent even draws the mean is 1000 and the standard deviation about 22, so
        // the band of 100 either way is over four deviations wide and a chance failure is very
        // rare.
        Assert.InRange(offered, 900, 1100);
    }

    /// <summary>
    /// The first two rows differ only in the stored answer: with none the card opens, with a stored
    /// denial it stays away. The other three fail one step each and must give no card and exactly
    /// one logged error.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentFailure.None, true, false)]
    [InlineData(ConsentRuntime.Denied, ConsentFailure.None, false, false)]
    [InlineData(null, ConsentFailure.Update, false, true)]
    [InlineData(null, ConsentFailure.Load, false, true)]
    [InlineData(null, ConsentFailure.Show, false, true)]
    public void The_consent_form_shows_only_while_consent_is_required_and_a_failing_step_is_logged(
        string? stored, ConsentFailure fail, bool asked, bool logged)
    {
        // Ready has to succeed in every row, so neither an unanswered card nor a failed consent
        // step may hold back the services.
        using var f = Ready(new ServicesFixture { StoredConsent = stored, Consent = new ConsentOptions { FailAt = fail } });
        var consent = ConsentInformation.For(f.Engine);
        f.Step(5);
        Assert.Equal(asked, consent.Card is { IsOpen: true });

        if (asked)
        {
            f.Key(Key.Enter);
            f.Step(10);
            Assert.False(consent.Card!.IsOpen);
            Assert.Equal(ConsentRuntime.Granted, consent.StoredAnswer);
        }
        // The missing first letter lets the search match both "Consent" and "consent".
        Assert.Equal(logged, f.Errors.Any(e => e.Contains("onsent")));
        Assert.Equal(logged ? 1 : 0, f.Errors.Count);
    }
}
