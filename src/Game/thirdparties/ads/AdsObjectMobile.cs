using Tilvo.Platform.Ads;

namespace Oskel.ThirdParties.Ads;

/// <summary>
/// What the Android and iOS backends share: at most one banner view, one interstitial (for interstitials and video
/// interstitials alike) and one rewarded ad per rewarded ad unit, with the network's events turned into callbacks.
/// The backends tell a spent ad from a loaded one only by the network's can-show answer.
/// </summary>
public abstract class AdsObjectMobile : AdsObject
{
    private protected BannerView? bannerView;
    private protected InterstitialAd? interstitial;
    private protected Dictionary<string, OskelRewardedAd>? rewardedAds;
    private protected AdsDelegate? adsDelegate;

    /// <summary>Android loads the banner again after the content opened from it closes; iOS does not.</summary>
    private protected abstract bool ReloadBannerAfterContentClosed { get; }

    private AdsDelegate Callbacks => adsDelegate ?? throw new InvalidOperationException("The ads backend was used before InitWithAppId.");

    public override void InitWithAppId(string appId, AdsDelegate delegateObject)
    {
        // The application id is the game's account at the network; the network reads it from the build, not from here.
        adsDelegate = delegateObject;
        rewardedAds = new Dictionary<string, OskelRewardedAd>();
        AdNetwork.Initialize(_ => Callbacks.OnInitialization());
    }

    // ---- banner ----

    public override void FetchBannerAd(string bannerAdUnit)
    {
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var banner = new BannerView(bannerAdUnit, AdSize.PortraitAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => Callbacks.OnAdsLoaded(Ads.AdTypes.BANNER, bannerAdUnit);
        banner.OnBannerAdLoadFailed += error => Callbacks.OnError(error.Message, Ads.AdTypes.BANNER, "");
        banner.OnAdFullScreenContentOpened += () => Callbacks.OnClick(Ads.AdTypes.BANNER, AdNetwork.ProviderName, "");
        banner.OnAdFullScreenContentClosed += () =>
        {
            Callbacks.OnClose(Ads.AdTypes.BANNER, AdNetwork.ProviderName, "");
            if (ReloadBannerAfterContentClosed)
                banner.LoadAd(new AdRequest());
        };
        bannerView = banner;
    }

    public override void ShowBannerWithZoneId(string zoneId) => bannerView?.LoadAd(new AdRequest());

    public override void Hide() => bannerView?.Hide();

    public override bool IsBannerReady() => true;

    // ---- interstitial ----

    public override void FetchInterstitialAd(string adUnit) => LoadInterstitial(adUnit);

    public override void FetchVideoAd(string adUnit) => LoadInterstitial(adUnit);

    public override void ShowInterstitialWithZoneId(string zoneId) => interstitial?.Show();

    public override void ShowVideoInterstitialWithZoneId(string zoneId) => interstitial?.Show();

    public override bool IsInterstitialReady() => interstitial is not null && interstitial.CanShowAd();

    public override bool IsVideoReady() => interstitial is not null && interstitial.CanShowAd();

    private void LoadInterstitial(string adUnit)
    {
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        InterstitialAd.Load(adUnit, new AdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Callbacks.OnError(error?.Message ?? "", Ads.AdTypes.INTERSTITIAL, "");
                return;
            }
            // Stored before the callback, so the game may show it from inside OnAdsLoaded.
            interstitial = ad;
            ad.OnAdFullScreenContentOpened += () => Callbacks.OnShow(Ads.AdTypes.INTERSTITIAL, AdNetwork.ProviderName, "");
            ad.OnAdFullScreenContentClosed += () => Callbacks.OnClose(Ads.AdTypes.INTERSTITIAL, AdNetwork.ProviderName, "");
            ad.OnAdImpressionRecorded += () => Callbacks.OnClick(Ads.AdTypes.INTERSTITIAL, AdNetwork.ProviderName, "");
            Callbacks.OnAdsLoaded(Ads.AdTypes.INTERSTITIAL, adUnit);
        });
    }

    // ---- rewarded video ----

    public override void FetchRewardedVideoAd(string adUnit)
    {
        rewardedAds ??= new Dictionary<string, OskelRewardedAd>();
        if (rewardedAds.TryGetValue(adUnit, out var current) && (current.IsFetching || current.IsLoaded()))
            return;
        rewardedAds[adUnit] = LoadRewardedVideoAd(adUnit);
    }

    // Apart from the check above: the handlers' captures are made on entry to the method that holds them, so an
    // ignored request (the menu asks at every opening) would otherwise make an object each time.
    private OskelRewardedAd LoadRewardedVideoAd(string adUnit)
    {
        var rewarded = new OskelRewardedAd(adUnit);
        rewarded.OnAdLoad += () =>
        {
            Callbacks.OnAdsLoaded(Ads.AdTypes.VIDEOREWARDED, adUnit);
            var ad = rewarded.RewardedAd!;
            ad.OnAdFullScreenContentOpened += () => Callbacks.OnShow(Ads.AdTypes.VIDEOREWARDED, AdNetwork.ProviderName, adUnit);
            ad.OnAdFullScreenContentClosed += () => Callbacks.OnClose(Ads.AdTypes.VIDEOREWARDED, AdNetwork.ProviderName, adUnit);
        };
        rewarded.OnAdLoadFailed += error => Callbacks.OnError(error?.Message ?? "", Ads.AdTypes.VIDEOREWARDED, adUnit);
        rewarded.OnUserEarnedReward += () => Callbacks.OnReward(Ads.AdTypes.VIDEOREWARDED, AdNetwork.ProviderName, adUnit);
        return rewarded;
    }

    public override void ShowVideoRewardedWithZoneId(string zoneId)
    {
        if (rewardedAds is not null && rewardedAds.TryGetValue(zoneId, out var rewarded))
            rewarded.Show();
    }

    public override bool IsRewardedVideoReady(string zoneId) =>
        rewardedAds is not null && rewardedAds.TryGetValue(zoneId, out var rewarded) && rewarded.IsLoaded();

    public override void SetLogging(bool status) { }

    public override void InitTest(string appId) { }
}
