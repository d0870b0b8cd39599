namespace Oskel.ThirdParties.Ads;

/// <summary>The iOS backend over the ad network: like Android's, but the banner is not loaded again after its content closes.</summary>
public class AdsObjectIOS : AdsObjectMobile
{
    private protected override bool ReloadBannerAfterContentClosed => false;
}
