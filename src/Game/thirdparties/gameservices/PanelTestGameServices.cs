/*
 * Sends button presses to the GameServices facade and shows what comes back as two texts. The
 * first frame registers a TestGameServices delegate, which records callbacks in static members. No
 * handler links the two classes: each frame the panel polls the callback count and the sign-in
 * state, and rewrites a text when its value differs from the one last shown.
 */
using Oskel.ThirdParties.GameServices;
using Tilvo.Engine;
using Tilvo.Engine.UI;

/// <summary>Buttons of the game services test scene, each driving the facade directly.</summary>
public class PanelTestGameServices : Behaviour
{
    /// <summary>A leaderboard of the test account, not the game's.</summary>
    public const string TestLeaderboardId = "TSTLB7Q2M4K8X1R5N3";

    /// <summary>An achievement of the test account, not one of the game's.</summary>
    public const string TestAchievementId = "TSTAC9W3E6Y2U5P8L4";

    public const string AdsSceneName = "TestAds";

    [SerializeField] private Text? _callbacksText;
    [SerializeField] private Text? _statusText;

    /// <summary>
    /// -1 matches neither a count nor the 0 or 1 of the sign-in state, so the first frame writes
    /// both texts.
    /// </summary>
    private int _callbacksShown = -1;
    private int _signedInShown = -1;

    public void Authenticate() => GameServices.Authenticate();

    public void SignOut() => GameServices.SignOut();

    public void ShowAchievementsUI() => GameServices.ShowAchievementsUI();

    public void ShowLeaderboardUI() => GameServices.ShowLeaderboardUI(TestLeaderboardId);

    public void ReportScore() => GameServices.ReportScore(TestLeaderboardId, Engine.Random.Range(100, 20000));

    public void UnlockAchievement() => GameServices.UnlockAchievement(TestAchievementId);

    public void GetScore() => GameServices.GetScore(TestLeaderboardId);

    public void GoToAdsScene()
    {
        // The index is looked up only for a registered scene; otherwise the press just leaves a
        // log line.
        if (Engine.Scenes.IsRegistered(AdsSceneName))
            Engine.Scenes.LoadLater(Engine.Scenes.IndexOf(AdsSceneName));
        else
            Engine.Log.Info($"The scene '{AdsSceneName}' is not part of this build.");
    }

    private static string PlatformName(AppPlatform platform) => platform switch
    {
        AppPlatform.IPhone => "iOS",
        AppPlatform.Android => "Android",
        _ => "Editor",
    };

    protected override void OnFirstFrame() => GameServices.InitGameServices(new TestGameServices());

    // Texts are rebuilt only when what they say changes.
    protected override void OnFrame()
    {
        // The count is compared, not the text: it also changes when the registry's reset takes it
        // back to 0, which brings "No callbacks yet." back.
        if (_callbacksText is not null && _callbacksShown != TestGameServices.CallbackCount)
        {
            _callbacksShown = TestGameServices.CallbackCount;
            _callbacksText.Value = _callbacksShown == 0 ? "No callbacks yet." : TestGameServices.LastCallbacks;
        }
        // An int rather than a bool, so that it can be compared with the -1 of nothing shown yet.
        int signedIn = GameServices.IsAuthenticated() ? 1 : 0;
        if (_statusText is not null && _signedInShown != signedIn)
        {
            _signedInShown = signedIn;
            _statusText.Value = PlatformName(Engine.Application.Platform) + " · " + (signedIn == 1 ? "signed in" : "signed out");
        }
    }
}
