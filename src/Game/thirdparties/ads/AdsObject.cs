/*
 * Ads holds one subclass instance, picked at Init, and forwards its static calls here.
 */
namespace Oskel.ThirdParties.Ads;

/// <summary>A backend of the ads facade, one per platform. Nothing returns an error: results come as callbacks.</summary>
public abstract class AdsObject
{
    public abstract void InitWithAppId(string appId, AdsDelegate delegateObject);

    /// <summary>
    /// On mobile this loads the banner that FetchBannerAd prepared, so without that earlier call
    /// nothing happens.
    /// </summary>
    public abstract void ShowBannerWithZoneId(string zoneId);

    public abstract void ShowInterstitialWithZoneId(string zoneId);

    public abstract void ShowVideoInterstitialWithZoneId(string zoneId);

    public abstract void ShowVideoRewardedWithZoneId(string zoneId);

    public abstract void FetchBannerAd(string adUnit);

    public abstract void FetchInterstitialAd(string adUnit);

    public abstract void FetchVideoAd(string adUnit);

    public abstract void FetchRewardedVideoAd(string adUnit);

    public abstract bool IsBannerReady();

    public abstract bool IsInterstitialReady();

    public abstract bool IsVideoReady();

    /// <summary>
    /// On mobile, zoneId must be the ad unit passed to FetchRewardedVideoAd, because that string is
    /// the lookup key; an unknown one answers false.
    /// </summary>
    public abstract bool IsRewardedVideoReady(string zoneId);

    public abstract void SetLogging(bool status);

    public abstract void InitTest(string appId);

    public abstract void Hide();
}
