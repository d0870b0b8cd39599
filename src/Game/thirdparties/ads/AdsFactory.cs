using Tilvo.Engine;

namespace Oskel.ThirdParties.Ads;

public static class AdsFactory
{
    /// <summary>The backend for the platform the app runs on; none for a platform without an ad network.</summary>
    public static AdsObject? InitAdsObject() => GameEngine.Current?.Application.Platform switch
    {
        AppPlatform.IPhone => new AdsObjectIOS(),
        AppPlatform.Android => new AdsObjectAndroid(),
        _ => null,
    };
}
