namespace Oskel.ThirdParties.Ads;

/// <summary>The Android backend over the ad network: after content opened from the banner closes, the banner loads again.</summary>
public class AdsObjectAndroid : AdsObjectMobile
{
    private protected override bool ReloadBannerAfterContentClosed => true;
}
