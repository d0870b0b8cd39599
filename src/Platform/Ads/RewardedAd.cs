namespace Tilvo.Platform.Ads;

/// <summary>A full-screen ad that pays the player once its clip has played to the end; closing it early pays nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>What every rewarded ad of the stand-in pays; the game decides what it is worth.</summary>
    public static readonly Reward HouseReward = new("gems", 1);

    private RewardedAd(AdNetworkRuntime runtime, string adUnitId) : base(runtime, adUnitId)
    {
    }

    /// <summary>Asks for a rewarded ad; <paramref name="handler"/> gets the ad or the error after the load time.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var runtime = AdNetwork.Runtime;
        runtime.Load(adUnitId, request, error =>
        {
            var ad = error is null ? new RewardedAd(runtime, adUnitId) : null;
            runtime.Raise(() => handler(ad, error));
        });
    }

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> hears the reward when the countdown completes.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowClip(HouseAdScreen.Clip.Rewarded, () => Raise(onUserEarnedReward, HouseReward));
    }
}
