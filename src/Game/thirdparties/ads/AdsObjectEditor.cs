namespace Oskel.ThirdParties.Ads;

/// <summary>
/// The backend that needs no network: it answers inside each call, so a game's callback paths run anywhere. A fetched
/// rewarded video reports its reward at once, with no provider and no zone.
/// </summary>
public class AdsObjectEditor : AdsObject
{
    private AdsDelegate? _adsDelegate;

    public override void InitWithAppId(string appId, AdsDelegate delegateObject)
    {
        _adsDelegate = delegateObject;
        _adsDelegate?.OnInitialization();
    }

    public override void ShowBannerWithZoneId(string zoneId) { }

    public override void ShowInterstitialWithZoneId(string zoneId) => _adsDelegate?.OnClose(Ads.AdTypes.INTERSTITIAL, "", "");

    public override void ShowVideoInterstitialWithZoneId(string zoneId) { }

    public override void ShowVideoRewardedWithZoneId(string zoneId) { }

    public override void FetchBannerAd(string adUnit) { }

    public override void FetchInterstitialAd(string adUnit) => _adsDelegate?.OnAdsLoaded(Ads.AdTypes.INTERSTITIAL, adUnit);

    public override void FetchVideoAd(string adUnit) { }

    public override void FetchRewardedVideoAd(string adUnit) => _adsDelegate?.OnReward(Ads.AdTypes.VIDEOREWARDED, "", "");

    public override bool IsBannerReady() => false;

    public override bool IsInterstitialReady() => false;

    public override bool IsVideoReady() => false;

    public override bool IsRewardedVideoReady(string zoneId) => false;

    public override void SetLogging(bool status) { }

    public override void InitTest(string appId) { }

    public override void Hide() { }
}
