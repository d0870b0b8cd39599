namespace Tilvo.Platform.Ads;

/// <summary>A full-screen ad between moments of play.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetworkRuntime runtime, string adUnitId) : base(runtime, adUnitId)
    {
    }

    /// <summary>Asks for an interstitial; <paramref name="handler"/> gets the ad or the error after the load time.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var runtime = AdNetwork.Runtime;
        runtime.Load(adUnitId, request, error =>
        {
            var ad = error is null ? new InterstitialAd(runtime, adUnitId) : null;
            runtime.Raise(() => handler(ad, error));
        });
    }

    public void Show() => ShowClip(HouseAdScreen.Clip.Interstitial, null);
}
