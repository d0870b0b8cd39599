using Oskel.DesignPatterns;
using Oskel.ThirdParties.Ads;
using Tilvo.Engine;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Threading;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The game's side of advertising: starts the ads facade, runs the consent dialogue and runs rewarded videos. One
/// small record per rewarded ad unit drives fetching, retrying and delayed showing from the per-frame step, so panels
/// only fetch, show, and ask whether to offer the reward button. The reward itself is paid by whoever listens to
/// <see cref="ThirdPartyManager.OnRewardedFinishedCallback"/>.
/// </summary>
public sealed class ThirdPartyAds : SingletonBehaviour<ThirdPartyAds>, AdsDelegate
{
    /// <summary>The game's application id at the ad network.</summary>
    public const string DefaultAdsAppId = "hse-app-id-4417230598861327~6038215479";

    /// <summary>The game's rewarded ad unit.</summary>
    public const string DefaultRewardedAdUnit = "hse-app-id-4417230598861327/8720451963";

    /// <summary>Seconds after which a unit without a video is asked for again; exactly this long does not count.</summary>
    public const float autoFetchRewardedsInterval = 30.0f;

    private static readonly Action s_reportFetchFailed = static () => ThirdPartyManager.RaiseRewardedFinished(false);

    public sealed class RewardedInfo
    {
        public bool ShouldFetch;
        public bool ShowOnFetched;
        public float LastTimeFetched;
        public bool IsLoaded;
        public bool ShouldGiveReward;
        public Action? OnRewardAction;
    }

    private readonly Dictionary<string, RewardedInfo> rewardeds = new();
    // The map's ids in the order they were added: the per-frame step walks this, so an entry added by a callback
    // during the walk (a backend that answers inside the call) never breaks it.
    private readonly List<string> _rewardedOrder = new();
    private ConsentForm? _consentForm;
    private bool _isInitializated;
    [SerializeField] private string _adsAppId = DefaultAdsAppId;
    [SerializeField] private string rewardedAdUnit = DefaultRewardedAdUnit;

    private readonly Action<FormError?> _onConsentInfoUpdated;
    private readonly Action<ConsentForm?, FormError?> _onLoadConsentForm;
    private readonly Action<FormError?> _onShowForm;

    public ThirdPartyAds()
    {
        _onConsentInfoUpdated = OnConsentInfoUpdated;
        _onLoadConsentForm = OnLoadConsentForm;
        _onShowForm = OnShowForm;
    }

    public bool IsInitializated => _isInitializated;

    public string RewardedAdUnit => rewardedAdUnit;

    /// <summary>The state record of a unit, or null when it was never fetched (for tests and tools).</summary>
    public RewardedInfo? InfoOf(string rewardedId) => rewardeds.GetValueOrDefault(rewardedId);

    public void Init()
    {
        Ads.Init(_adsAppId, this);
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentInformation.Update(request, _onConsentInfoUpdated);
    }

    public void FetchRewarded(string rewardedId)
    {
        var info = Entry(rewardedId);
        Ads.FetchRewardedVideoAd(rewardedId);
        info.LastTimeFetched = Time.RealtimeSinceStartup;
    }

    /// <summary>Shows the unit's video now if it is loaded, else fetches it and shows it once it has loaded.</summary>
    public void ShowRewarded(string rewardedId, Action? onRewardAction)
    {
        var info = Entry(rewardedId);
        if (info.IsLoaded)
        {
            info.OnRewardAction = onRewardAction;
            Ads.ShowVideoRewardedWithZone(rewardedId);
        }
        else
        {
            info.ShowOnFetched = true;
            info.OnRewardAction = onRewardAction;
            FetchRewarded(rewardedId);
        }
    }

    /// <summary>A coin flip, whatever the videos' state.</summary>
    public bool ShouldShowRewardButton() => Engine.Random.Range(0f, 1f) > 0.5f;

    protected override void OnFrame()
    {
        if (_rewardedOrder.Count == 0)
            return;
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < _rewardedOrder.Count; i++)
        {
            string id = _rewardedOrder[i];
            var info = rewardeds[id];
            if (info.ShouldFetch)
            {
                info.ShouldFetch = false;
                FetchRewarded(id);
            }
            else if (!info.IsLoaded && now - info.LastTimeFetched > autoFetchRewardedsInterval)
            {
                FetchRewarded(id);
            }

            if (info.IsLoaded && info.ShowOnFetched)
            {
                info.ShowOnFetched = false;
                ShowRewarded(id, info.OnRewardAction);
            }

            if (info.ShouldGiveReward)
            {
                info.OnRewardAction?.Invoke();
                info.OnRewardAction = null;
                info.ShouldGiveReward = false;
            }
        }
    }

    // A unit met for the first time starts from what the backend holds for it, so a video the game never saw load
    // is not waited for in vain.
    private RewardedInfo Entry(string rewardedId)
    {
        ArgumentNullException.ThrowIfNull(rewardedId);
        if (!rewardeds.TryGetValue(rewardedId, out var info))
        {
            info = new RewardedInfo { IsLoaded = Ads.isRewardedVideoReady(rewardedId) };
            rewardeds.Add(rewardedId, info);
            _rewardedOrder.Add(rewardedId);
        }
        return info;
    }

    // ---- consent dialogue ----

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Engine.Log.Error("Consent information update failed: " + error);
            return;
        }
        if (ConsentInformation.IsConsentFormAvailable())
            LoadConsentForm();
    }

    private void LoadConsentForm() => ConsentForm.Load(_onLoadConsentForm);

    private void LoadForm() => LoadConsentForm();

    private void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error is not null || consentForm is null)
        {
            Engine.Log.Error("Consent form could not be loaded: " + (error?.ToString() ?? "no form"));
            return;
        }
        _consentForm = consentForm;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required)
            _consentForm.Show(_onShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Engine.Log.Error("Consent form could not be shown: " + error);
            return;
        }
        LoadForm();
    }

    // ---- ad callbacks ----

    public void OnInitialization()
    {
        _isInitializated = true;
        ThirdPartyManager.Instance!.CheckInitialization();
    }

    public void OnAdsLoaded(Ads.AdTypes adType, string zoneId)
    {
        if (adType != Ads.AdTypes.VIDEOREWARDED)
            return;
        Entry(zoneId).IsLoaded = true;
    }

    public void OnError(string description, Ads.AdTypes type, string zoneId)
    {
        if (type != Ads.AdTypes.VIDEOREWARDED || !rewardeds.TryGetValue(zoneId, out var info))
            return;
        info.ShowOnFetched = false;
        // Told after this callback has returned, in a later frame.
        var dispatcher = MainThreadDispatcher.Instance
            ?? throw new InvalidOperationException("No main-thread dispatcher is running: the start-up scene must hold one before ads start.");
        dispatcher.Enqueue(s_reportFetchFailed);
    }

    public void OnReward(Ads.AdTypes adType, string provider, string zoneId)
    {
        if (adType != Ads.AdTypes.VIDEOREWARDED || !rewardeds.TryGetValue(zoneId, out var info))
            return;
        info.ShouldFetch = true;
        info.ShouldGiveReward = true;
        ThirdPartyManager.RaiseRewardedFinished(true);
    }

    public void OnClose(Ads.AdTypes adType, string provider, string zoneId)
    {
        if (adType != Ads.AdTypes.VIDEOREWARDED || !rewardeds.TryGetValue(zoneId, out var info))
            return;
        info.ShouldFetch = true;
        // The refetch after a reward may have loaded while this video was still open: the unit holds a video then,
        // and marking it unloaded would leave every later fetch ignored by the backend.
        info.IsLoaded = Ads.isRewardedVideoReady(zoneId);
    }

    public void OnClick(Ads.AdTypes adType, string provider, string zoneId) { }

    public void OnShow(Ads.AdTypes adType, string provider, string zoneId) { }
}
