using System.Numerics;
using Oskel.DesignPatterns;
using Tilvo.Platform.Ads;

namespace Oskel.ThirdParties.Ads;

/// <summary>
/// The ads facade: one lazily made instance that forwards every call to the backend of the platform the app runs on,
/// chosen once at <see cref="Init"/>. Results and failures come back as callbacks on the object given to Init.
/// Calls made before Init do nothing and queries answer false.
/// </summary>
public class Ads
{
    public enum AdTypes
    {
        BANNER = 0,
        INTERSTITIAL = 1,
        VIDEOINTERSTITIAL = 2,
        VIDEOREWARDED = 3,
    }

    private static Ads? instance;

    /// <summary>Reset by every <see cref="HideBanner"/>; nothing in the library reads it.</summary>
    public static Vector2 bannerSize;

    private AdsObject? ads;

    static Ads() => SingletonRegistry.Add(static () =>
    {
        instance = null;
        bannerSize = Vector2.Zero;
    });

    public static Ads? Instance => instance;

    /// <summary>
    /// Makes the instance and starts the backend. Once a backend runs, a second Init does nothing, so the first
    /// callback object stays the only one. An instance left without a backend by an earlier HideBanner or InitTest
    /// still gets one here.
    /// </summary>
    public static void Init(string appId, AdsDelegate delegateObject)
    {
        if (instance?.ads is not null)
            return;
        instance ??= new Ads();
        instance.InitWithAppId(appId, delegateObject);
    }

    public static void ShowBannerWithZone(string extra) => instance?.ShowBanner(extra);

    public static void ShowInterstitialWithZone(string extra) => instance?.ShowInterstitial(extra);

    public static void ShowVideoInterstitialWithZone(string extra) => instance?.ShowVideo(extra);

    public static void ShowVideoRewardedWithZone(string extra) => instance?.ShowVideoRewarded(extra);

    public static void FetchBannerAd(string adUnit) => instance?.FetchBannerAdMediation(adUnit);

    public static void FetchInterstitialAd(string adUnit) => instance?.FetchInterstitialAdMediation(adUnit);

    public static void FetchVideoAd(string adUnit) => instance?.FetchVideoAdMediation(adUnit);

    public static void FetchRewardedVideoAd(string adUnit) => instance?.FetchRewardedVideoAdMediation(adUnit);

    public static bool isBannerReady() => instance?.isBannerReadyMediation() ?? false;

    public static bool isInterstitialReady() => instance?.isInterstitialReadyMediation() ?? false;

    public static bool isVideoReady() => instance?.isVideoReadyMediation() ?? false;

    public static bool isRewardedVideoReady(string zoneId) => instance?.isRewardedVideoReadyMediation(zoneId) ?? false;

    public static void SetLogging(bool status) => instance?.SetLoggingStatus(status);

    public static void InitTest(string appId)
    {
        instance ??= new Ads();
        instance.Test(appId);
    }

    public static void HideBanner()
    {
        instance ??= new Ads();
        bannerSize = Vector2.Zero;
        instance.Hide();
    }

    private void InitWithAppId(string appId, AdsDelegate delegateObject)
    {
        // Before any backend exists, so every ad event of the network reaches the game on its main loop.
        AdNetwork.RaiseAdEventsOnMainThread = true;
        if (ads is not null)
            return;
        // A platform without a backend of its own runs the one that needs no network.
        ads = AdsFactory.InitAdsObject() ?? new AdsObjectEditor();
        ads.InitWithAppId(appId, delegateObject);
    }

    // Until Init has chosen a backend (HideBanner and InitTest make the instance without one), these do nothing.
    private void ShowBanner(string extra) => ads?.ShowBannerWithZoneId(extra);

    private void ShowInterstitial(string extra) => ads?.ShowInterstitialWithZoneId(extra);

    private void ShowVideo(string extra) => ads?.ShowVideoInterstitialWithZoneId(extra);

    private void ShowVideoRewarded(string extra) => ads?.ShowVideoRewardedWithZoneId(extra);

    private void FetchBannerAdMediation(string adUnit) => ads?.FetchBannerAd(adUnit);

    private void FetchInterstitialAdMediation(string adUnit) => ads?.FetchInterstitialAd(adUnit);

    private void FetchVideoAdMediation(string adUnit) => ads?.FetchVideoAd(adUnit);

    private void FetchRewardedVideoAdMediation(string adUnit) => ads?.FetchRewardedVideoAd(adUnit);

    private bool isBannerReadyMediation() => ads?.IsBannerReady() ?? false;

    private bool isInterstitialReadyMediation() => ads?.IsInterstitialReady() ?? false;

    private bool isVideoReadyMediation() => ads?.IsVideoReady() ?? false;

    private bool isRewardedVideoReadyMediation(string zoneId) => ads?.IsRewardedVideoReady(zoneId) ?? false;

    private void SetLoggingStatus(bool status) => ads?.SetLogging(status);

    private void Test(string appId) => ads?.InitTest(appId);

    private void Hide() => ads?.Hide();
}
