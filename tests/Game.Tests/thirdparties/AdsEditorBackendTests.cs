/*
 * Checks the editor's ad backend through the static Ads calls. Its answers arrive before the
 * fetching call returns, so callbacks are read without stepping a frame. One test lets TestAds
 * record them, the other the fixture's Recorder.
 */
using Oskel.ThirdParties.Ads;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.ThirdParties;

public class AdsEditorBackendTests
{
    [Fact]
    public void The_test_scenes_interstitial_loads_shows_and_closes_inside_the_one_call()
    {
        using var f = new AdsFixture(AppPlatform.Editor);
        var test = new TestAds();
        Ads.Init(PanelTestAds.TestAppId, test);
        Ads.FetchInterstitialAd("");
        // The text lists the newest callback first, so OnInitialization, which came first, stands
        // last.
        Assert.Equal("OnClose(INTERSTITIAL, '', '')\nOnAdsLoaded(INTERSTITIAL, '')\nOnInitialization()", TestAds.LatestCallbacks);
    }

    [Fact]
    public void A_rewarded_fetch_reports_a_reward_at_once_with_no_provider_and_no_zone_and_nothing_else()
    {
        using var f = new AdsFixture(AppPlatform.Editor).Init();
        f.Callbacks.Take();
        Ads.FetchRewardedVideoAd("unit");
        Assert.Equal(["OnReward(VIDEOREWARDED, , )"], f.Callbacks.Take());
        Ads.ShowVideoRewardedWithZone("unit");
        Ads.FetchBannerAd("b");
        Ads.ShowBannerWithZone("b");
        Ads.HideBanner();
        // Five frames give a late callback time to arrive before the list is checked for being
        // empty.
        f.Step(5);
        Assert.Empty(f.Callbacks.Heard);
        Assert.False(Ads.isRewardedVideoReady("unit") || Ads.isInterstitialReady() || Ads.isBannerReady() || Ads.isVideoReady());
    }
}
