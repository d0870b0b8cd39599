using Oskel.DesignPatterns;
using Oskel.ThirdParties.Ads;

/// <summary>
/// The ads test scene's callback object: every interstitial or rewarded video is shown as soon as it has loaded. It
/// also keeps the latest callbacks, class-wide, since the object made at the first visit of the scene is the one
/// that keeps hearing them after later visits.
/// </summary>
public class TestAds : AdsDelegate
{
    private const int Kept = 6;

    private static readonly List<string> s_latest = new();
    private static string s_text = "";
    private static int s_version;

    static TestAds() => SingletonRegistry.Add(static () =>
    {
        s_latest.Clear();
        s_text = "";
        s_version = 0;
    });

    /// <summary>The latest callbacks, newest first, one a line.</summary>
    public static string LatestCallbacks => s_text;

    /// <summary>Changes whenever <see cref="LatestCallbacks"/> does.</summary>
    public static int Version => s_version;

    public void OnAdsLoaded(Ads.AdTypes adType, string zoneId)
    {
        Note($"OnAdsLoaded({adType}, '{zoneId}')");
        if (adType == Ads.AdTypes.VIDEOREWARDED)
            Ads.ShowVideoRewardedWithZone(zoneId);
        else if (adType == Ads.AdTypes.INTERSTITIAL)
            Ads.ShowInterstitialWithZone(zoneId);
    }

    public void OnError(string description, Ads.AdTypes type, string zoneId) => Note($"OnError('{description}', {type}, '{zoneId}')");

    public void OnClick(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnClick({adType}, '{provider}', '{zoneId}')");

    public void OnClose(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnClose({adType}, '{provider}', '{zoneId}')");

    public void OnShow(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnShow({adType}, '{provider}', '{zoneId}')");

    public void OnReward(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnReward({adType}, '{provider}', '{zoneId}')");

    public void OnInitialization() => Note("OnInitialization()");

    private static void Note(string callback)
    {
        s_latest.Insert(0, callback);
        if (s_latest.Count > Kept)
            s_latest.RemoveAt(Kept);
        s_text = string.Join("\n", s_latest);
        s_version++;
    }
}
