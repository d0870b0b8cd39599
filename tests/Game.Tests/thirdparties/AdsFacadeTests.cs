/*
 * Covers what the static Ads class does around Init: calls made too early, a second Init, and
 * platforms without an ad network. Each test builds an AdsFixture, which clears the statics, and
 * then looks at Ads.Instance, the network or the callbacks noted by the Recorder. On a phone a
 * load needs frames, so tests that expect one step past the fixture's three frames before they
 * call Take.
 */
using Oskel.ThirdParties.Ads;
using Tilvo.Engine;
using Tilvo.Platform.Ads;

namespace Tilvo.Game.Tests.ThirdParties;

public class AdsFacadeTests
{
    [Theory]
    [InlineData(AppPlatform.IPhone)]
    [InlineData(AppPlatform.Editor)]
    public void A_second_Init_does_nothing_so_only_the_first_callback_object_ever_hears_anything(AppPlatform platform)
    {
        using var f = new AdsFixture(platform).Init();
        var second = new AdsFixture.Recorder();
        Ads.Init("another-id", second);
        Ads.FetchInterstitialAd("inter");
        f.Step(6);
        Assert.Equal(["OnInitialization()", "OnAdsLoaded(INTERSTITIAL, inter)"], f.Callbacks.Take());
        Assert.Empty(second.Heard);
    }

    /// <summary>
    /// The data holds delegates and not results, so a query runs only inside the test, after the
    /// fixture has cleared the statics.
    /// </summary>
    public static TheoryData<string, Func<bool>> Queries => new()
    {
        { "banner", Ads.isBannerReady },
        { "interstitial", Ads.isInterstitialReady },
        { "video", Ads.isVideoReady },
        { "rewarded", () => Ads.isRewardedVideoReady("unit") },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_before_Init_answer_false_without_making_the_instance(string name, Func<bool> query)
    {
        using var f = new AdsFixture(AppPlatform.IPhone);
        Assert.False(query(), name);
        Assert.Null(Ads.Instance);
    }

    [Fact]
    public void Fetches_and_shows_before_Init_do_nothing_and_nothing_comes_later()
    {
        using var f = new AdsFixture(AppPlatform.IPhone);
        Ads.FetchRewardedVideoAd("unit");
        Ads.FetchBannerAd("banner");
        Ads.ShowVideoRewardedWithZone("unit");
        f.Step(10);
        Assert.Null(Ads.Instance);
        Assert.Equal(0, f.Network.PendingLoads);
    }

    [Theory]
    [InlineData("HideBanner")]
    [InlineData("InitTest")]
    public void HideBanner_or_InitTest_before_Init_leave_an_instance_that_a_later_Init_still_starts(string early)
    {
        using var f = new AdsFixture(AppPlatform.IPhone);
        // A size other than zero makes the reset visible: the HideBanner case expects (3, 4) to be
        // zero again at the end.
        Ads.bannerSize = new System.Numerics.Vector2(3, 4);
        if (early == "HideBanner")
            Ads.HideBanner();
        else
            Ads.InitTest("test-id");
        // Both early calls create the instance without starting it, so the later Init must still
        // deliver OnInitialization and accept a fetch.
        Assert.NotNull(Ads.Instance);
        Assert.False(Ads.isRewardedVideoReady("unit"));

        f.Init();
        Ads.FetchRewardedVideoAd("unit");
        f.Step(6);
        Assert.Equal(["OnInitialization()", "OnAdsLoaded(VIDEOREWARDED, unit)"], f.Callbacks.Take());
        if (early == "HideBanner")
            Assert.Equal(System.Numerics.Vector2.Zero, Ads.bannerSize);
    }

    [Theory]
    [InlineData(AppPlatform.Desktop)]
    [InlineData(AppPlatform.Editor)]
    public void On_a_platform_without_an_ad_network_Init_runs_the_backend_that_needs_none(AppPlatform platform)
    {
        using var f = new AdsFixture(platform).Init();
        Assert.Equal(["OnInitialization()"], f.Callbacks.Take());   // inside the call
        // The factory gives null for these platforms, yet Init has just reported OnInitialization,
        // so a null from the factory must not stop Init.
        Assert.Null(AdsFactory.InitAdsObject());
    }

    [Fact]
    public void Init_switches_the_network_to_main_loop_events_before_any_backend_runs()
    {
        using var f = new AdsFixture(AppPlatform.Android);
        // The flag is read before Init as well, so the true value afterwards can only come from
        // Init.
        Assert.False(f.Network.RaiseAdEventsOnMainThread);
        f.Init();
        Assert.True(f.Network.RaiseAdEventsOnMainThread);
    }
}
