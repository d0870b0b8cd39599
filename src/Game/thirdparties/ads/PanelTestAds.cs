using Oskel.ThirdParties.Ads;
using Tilvo.Engine;
using Tilvo.Engine.UI;

/// <summary>
/// The ads test scene's buttons: each drives the ads facade directly, with an empty ad unit id. The scene's line of
/// latest callbacks shows what came back.
/// </summary>
public class PanelTestAds : Behaviour
{
    /// <summary>The test scene's own application id at the ad network, of the network's form.</summary>
    public const string TestAppId = "hse-app-id-1000000000000001~2000000001";

    public const string GameServicesSceneName = "TestGameServices";

    [SerializeField] private Text? _callbacksText;

    private int _shownVersion = -1;

    protected override void OnFirstFrame() => Ads.Init(TestAppId, new TestAds());

    public void ShowBanner() => Ads.FetchBannerAd("");

    /// <summary>Loads the prepared banner, which puts it on screen.</summary>
    public void LoadBanner() => Ads.ShowBannerWithZone("");

    public void HideBanner() => Ads.HideBanner();

    public void ShowIntersitial() => Ads.FetchInterstitialAd("");

    public void ShowRewarded() => Ads.FetchRewardedVideoAd("");

    public void GoToGameServicesScene()
    {
        var scenes = Engine.Scenes;
        if (!scenes.IsRegistered(GameServicesSceneName))
        {
            Engine.Log.Warning($"There is no scene '{GameServicesSceneName}' in this build.");
            return;
        }
        scenes.LoadLater(scenes.IndexOf(GameServicesSceneName));
    }

    protected override void OnFrame()
    {
        if (_callbacksText is null || TestAds.Version == _shownVersion)
            return;
        _shownVersion = TestAds.Version;
        _callbacksText.Value = _shownVersion == 0 ? "No callbacks yet" : TestAds.LatestCallbacks;
    }
}
