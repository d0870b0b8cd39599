using Oskel.ThirdParties.Ads;
using Tilvo.Engine;
using Tilvo.Platform;
using Tilvo.Platform.Ads;

namespace Tilvo.Game.Tests.ThirdParties;

public class MobileAdsBackendTests
{
    private const string P = AdNetwork.ProviderName;

    public static TheoryData<AppPlatform> Mobile => new() { AppPlatform.Android, AppPlatform.IPhone };

    [Theory]
    [MemberData(nameof(Mobile))]
    public void A_rewarded_unit_loads_once_for_two_fetches_ignores_fetches_while_loaded_and_loads_anew_after_it_was_shown(AppPlatform platform)
    {
        using var f = new AdsFixture(platform).Init();
        f.Step();
        Assert.Equal(["OnInitialization()"], f.Callbacks.Take());

        Ads.FetchRewardedVideoAd("unit");
        Ads.FetchRewardedVideoAd("unit");
        // The second fetch joins the load already under way, so one load is pending and a single
        // OnAdsLoaded follows.
        Assert.Equal(1, f.Network.PendingLoads);
        Assert.Empty(f.Callbacks.Heard);            // nothing inside the call
        f.Step(5);
        Assert.Equal(["OnAdsLoaded(VIDEOREWARDED, unit)"], f.Callbacks.Take());
        Assert.True(Ads.isRewardedVideoReady("unit"));

        Ads.FetchRewardedVideoAd("unit");           // loaded and not shown: ignored
        Assert.Equal(0, f.Network.PendingLoads);
        f.Step(5);
        Assert.Empty(f.Callbacks.Heard);

        Ads.ShowVideoRewardedWithZone("unit");
        f.WatchToTheEnd();
        Assert.Equal([$"OnShow(VIDEOREWARDED, {P}, unit)", $"OnReward(VIDEOREWARDED, {P}, unit)", $"OnClose(VIDEOREWARDED, {P}, unit)"], f.Callbacks.Take());
        Assert.False(Ads.isRewardedVideoReady("unit"));

        Ads.FetchRewardedVideoAd("unit");           // spent: a new load
        Assert.Equal(1, f.Network.PendingLoads);
        f.Step(5);
        Assert.Equal(["OnAdsLoaded(VIDEOREWARDED, unit)"], f.Callbacks.Take());
        // Threads is not cleared by Take, so this covers each callback since Init: all must have
        // come on the test's own thread.
        Assert.Single(f.Callbacks.Threads, Environment.CurrentManagedThreadId);
    }

    [Theory]
    [MemberData(nameof(Mobile))]
    public void Showing_a_unit_never_fetched_does_nothing_and_a_failed_rewarded_load_reports_its_unit_and_may_be_fetched_again(AppPlatform platform)
    {
        // With no load time, two frames are enough for an answer. FailingLoads = 1 lets only the
        // first load fail, so the second fetch of the same unit succeeds.
        using var f = new AdsFixture(platform, new AdNetworkOptions { LoadSeconds = 0, FailingLoads = 1, FailMessage = "No fill here." }).Init();
        f.Step();
        f.Callbacks.Take();

        Ads.ShowVideoRewardedWithZone("never");
        f.Step(3);
        Assert.Empty(f.Callbacks.Heard);
        // The silent callbacks alone would not prove that nothing was shown, so the full-screen
        // clip is checked as well.
        Assert.False(f.Network.Screen.IsOpen);

        Ads.FetchRewardedVideoAd("unit");
        f.Step(2);
        Assert.Equal(["OnError(No fill here., VIDEOREWARDED, unit)"], f.Callbacks.Take());
        Ads.FetchRewardedVideoAd("unit");
        f.Step(2);
        Assert.Equal(["OnAdsLoaded(VIDEOREWARDED, unit)"], f.Callbacks.Take());
    }

    [Theory]
    [MemberData(nameof(Mobile))]
    public void An_interstitial_shown_from_inside_OnAdsLoaded_is_displayed(AppPlatform platform)
    {
        using var f = new AdsFixture(platform).Init();
        // The ad is shown while its load callback is still running. The hook is set before the
        // fetch, so it is in place when the load ends.
        f.Callbacks.WhenLoaded = (type, unit) => Ads.ShowInterstitialWithZone(unit);
        Assert.False(Ads.isInterstitialReady());
        Ads.FetchInterstitialAd("inter");
        f.Step(5);
        Assert.True(f.Network.Screen.IsOpen);
        // An interstitial on the screen no longer counts as ready, just as before it was loaded.
        Assert.False(Ads.isInterstitialReady());
        f.WatchToTheEnd();
        // The show, click and close entries have an empty zone although the unit was "inter".
        // OnClick is expected between show and close, even though the test only presses Enter at
        // the end of the clip.
        Assert.Equal(["OnInitialization()", "OnAdsLoaded(INTERSTITIAL, inter)", $"OnShow(INTERSTITIAL, {P}, )", $"OnClick(INTERSTITIAL, {P}, )", $"OnClose(INTERSTITIAL, {P}, )"],
            f.Callbacks.Take());
    }

    [Theory]
    [MemberData(nameof(Mobile))]
    public void A_rewarded_video_shown_from_inside_OnAdsLoaded_still_reports_its_show_although_its_events_are_subscribed_after_that_callback(AppPlatform platform)
    {
        using var f = new AdsFixture(platform).Init();
        // The show is requested before OnAdsLoaded has returned. OnShow must still be heard, and
        // only after the load's own entry.
        f.Callbacks.WhenLoaded = (type, unit) => Ads.ShowVideoRewardedWithZone(unit);
        Ads.FetchRewardedVideoAd("unit");
        f.Step(5);
        f.WatchToTheEnd();
        Assert.Equal(["OnInitialization()", "OnAdsLoaded(VIDEOREWARDED, unit)", $"OnShow(VIDEOREWARDED, {P}, unit)", $"OnReward(VIDEOREWARDED, {P}, unit)",
            $"OnClose(VIDEOREWARDED, {P}, unit)"], f.Callbacks.Take());
    }

    [Theory]
    [MemberData(nameof(Mobile))]
    public void A_failed_interstitial_load_reports_the_networks_message_with_an_empty_zone(AppPlatform platform)
    {
        using var f = new AdsFixture(platform, new AdNetworkOptions { FailingLoads = AdNetworkOptions.AllLoads, FailMessage = "Nothing today." }).Init();
        // A video fetch is reported as INTERSTITIAL, and its unit id "video" does not appear in
        // the error.
        Ads.FetchVideoAd("video");
        f.Step(5);
        Assert.Equal(["OnInitialization()", "OnError(Nothing today., INTERSTITIAL, )"], f.Callbacks.Take());
        Assert.False(Ads.isVideoReady());
    }

    [Theory]
    [InlineData(AppPlatform.Android, true)]
    [InlineData(AppPlatform.IPhone, false)]
    public void After_the_page_opened_from_a_banner_closes_only_android_loads_the_banner_again(AppPlatform platform, bool reloads)
    {
        using var f = new AdsFixture(platform).Init();
        Ads.FetchBannerAd("banner");
        f.Step(2);
        Assert.Equal(0, f.Network.PendingLoads);    // fetching only prepares the view
        // The empty zone still shows the banner prepared by the fetch. Loading starts only with
        // this call, as the zero pending loads above prove.
        Ads.ShowBannerWithZone("");
        f.Step(5);
        var banner = PlatformRoot.Of(f.Engine).SceneObject.Find("Banner")!;
        Assert.True(banner.ActiveSelf);

        f.ClickBanner(banner);
        // Enter closes the page that the click opened. The six frames after it outlast a
        // three-frame reload on Android, and on iPhone they prove that none comes.
        f.Key(Tilvo.Engine.Input.Key.Enter);
        f.Step(6);

        var expected = new List<string> { "OnInitialization()", "OnAdsLoaded(BANNER, banner)", $"OnClick(BANNER, {P}, )", $"OnClose(BANNER, {P}, )" };
        // A reload can be seen only as a second OnAdsLoaded after OnClose.
        if (reloads)
            expected.Add("OnAdsLoaded(BANNER, banner)");
        Assert.Equal(expected, f.Callbacks.Take());

        Ads.HideBanner();
        Assert.False(banner.ActiveSelf);
        // The size goes back to zero with hiding, so a reader of bannerSize gets no space for a
        // hidden strip.
        Assert.Equal(System.Numerics.Vector2.Zero, Ads.bannerSize);
    }
}
