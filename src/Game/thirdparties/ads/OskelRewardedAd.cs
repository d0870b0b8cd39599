using Tilvo.Engine;
using Tilvo.Engine.Events;
using Tilvo.Platform.Ads;

namespace Oskel.ThirdParties.Ads;

/// <summary>
/// One load of one rewarded ad unit, started when it is made. A plain object: it carries the component base but is
/// never put on a scene object. The load always answers after construction, so handlers added right after it hear it.
/// </summary>
public class OskelRewardedAd : Behaviour
{
    private readonly HandlerList _onAdLoad = new();
    private readonly HandlerList<AdError?> _onAdLoadFailed = new();
    private readonly HandlerList _onUserEarnedReward = new();
    private RewardedAd? rewardedAd;
    private bool isFetching;

    public OskelRewardedAd(string rewardedAdUnit)
    {
        var request = new AdRequest();
        Tilvo.Platform.Ads.RewardedAd.Load(rewardedAdUnit, request, OnRewardedLoaded);
        isFetching = true;
    }

    public event Action OnAdLoad { add => _onAdLoad.Add(value); remove => _onAdLoad.Remove(value); }

    public event Action<AdError?> OnAdLoadFailed { add => _onAdLoadFailed.Add(value); remove => _onAdLoadFailed.Remove(value); }

    public event Action OnUserEarnedReward { add => _onUserEarnedReward.Add(value); remove => _onUserEarnedReward.Remove(value); }

    public RewardedAd? RewardedAd => rewardedAd;

    public bool IsFetching => isFetching;

    public bool IsLoaded() => rewardedAd is not null && rewardedAd.CanShowAd();

    public void Show()
    {
        // The reward's details are the network's business; the game only needs to know it was earned.
        rewardedAd?.Show(_ => _onUserEarnedReward.Raise());
    }

    public void SetRewardedAdFetching(bool isFetching) => this.isFetching = isFetching;

    private void OnRewardedLoaded(RewardedAd? ad, AdError? error)
    {
        isFetching = false;
        if (ad is null || error is not null)
        {
            _onAdLoadFailed.Raise(error);
            return;
        }
        rewardedAd = ad;
        _onAdLoad.Raise();
    }
}
