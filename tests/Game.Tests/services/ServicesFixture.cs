using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Social;
using Tilvo.Platform.Threading;

namespace Tilvo.Game.Tests.Services;

/// <summary>
/// A headless app with the start-up scene's service objects (dispatcher, hub, ad and game services policies) over
/// the stand-ins, set up as the init properties say, and what the hub's class-level callbacks told, in order.
/// <see cref="Start"/> loads it at frame 0, before the first tick; its loader brings in a small game scene (the
/// record and the score manager) at frame 1, as the game's start-up does.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public const float ClipSeconds = 0.5f;

    private HeadlessHost? _host;

    public AppPlatform Platform { get; init; } = AppPlatform.IPhone;

    /// <summary>The remote settings' answers; by default once, at the first frame.</summary>
    public RemoteSettingsOptions Remote { get; init; } = new() { DelaySeconds = 0 };

    public float Timeout { get; init; } = 3f;

    public AdNetworkOptions AdOptions { get; init; } = new() { LoadSeconds = 0.05f, ClipSeconds = ClipSeconds };

    public SocialSettings Social { get; init; } = new();

    public ConsentOptions Consent { get; init; } = new();

    /// <summary>What the player answered the consent form in an earlier run; null for never asked.</summary>
    public string? StoredConsent { get; init; } = ConsentRuntime.Granted;

    /// <summary>The saved best score; null for a game scene without a save manager.</summary>
    public int? SavedBest { get; init; } = 0;

    /// <summary>Frame length, in seconds.</summary>
    public float Delta { get; init; } = 1f / 60f;

    /// <summary>Runs before the services exist, once the stand-ins are set up (to seed the platform).</summary>
    public Action<ServicesFixture>? Before { get; init; }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Start the fixture first.");

    public GameEngine Engine => Host.Engine;

    public ThirdPartyManager Hub { get; private set; } = null!;

    public ThirdPartyAds AdsPolicy => Hub.Ads;

    public ThirdPartyGameServices GameServices => Hub.GameServices;

    public AdNetworkRuntime Network => AdNetwork.For(Engine);

    public SocialPlatform SocialPlatform => SocialPlatform.For(Engine);

    /// <summary>"ready", "reward:true|false", "online:N", in the order raised, with the frame each came in.</summary>
    public List<(int Frame, string What)> Told { get; } = new();

    public List<string> Errors { get; } = new();

    public ServicesFixture Start()
    {
        GameStatics.ResetForNextGame();
        _host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, Platform = Platform });
        Engine.Ui.SetViewSize(1080, 1920);
        Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Error) Errors.Add(text); };
        Network.Options = AdOptions;
        ConsentInformation.For(Engine).Options = Consent;
        if (StoredConsent is { } answer)
            Engine.Preferences.SetString(ConsentRuntime.AnswerKey, answer);
        SocialPlatform.Install(Engine, Social);
        Before?.Invoke(this);
        RemoteSettings.Install(Engine, Remote);

        ThirdPartyManager.OnThirdPartiesLoaded += () => Note("ready");
        ThirdPartyManager.OnRewardedFinishedCallback += ok => Note(ok ? "reward:true" : "reward:false");
        ThirdPartyManager.OnHighScoreLoadedCallback += score => Note("online:" + score);

        Engine.Scenes.Register(0, "Startup", BuildStartup);
        Engine.Scenes.Register(SceneLoader.GameSceneBuildIndex, "Game", BuildGame);
        Engine.Scenes.LoadNow(0);
        Hub = ThirdPartyManager.Instance!;
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames, Delta);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames, Delta);

    public void Key(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Step();
    }

    public IEnumerable<string> ToldWhat => Told.Select(t => t.What);

    /// <summary>Plays the open house ad to the end of its countdown; the close button then shows.</summary>
    public void WatchToTheEnd() => Assert.True(StepUntil(() => Network.Screen.CountdownDone), "the countdown never ended");

    /// <summary>The best scores the platform keeps for the game's leaderboard.</summary>
    public IEnumerable<long> Leaderboard => SocialPlatform.BestScores(GameServicesIds.Leaderboard).Select(s => s.Value);

    /// <summary>Signs in on the platform and reports a score there, as an earlier run would have left it.</summary>
    public void SeedOnlineScore(long score)
    {
        bool? signedIn = null;
        SocialPlatform.LocalUser.Authenticate(ok => signedIn = ok);
        Assert.True(Host.StepUntil(() => signedIn is not null, 10));
        SocialPlatform.ReportScore(score, GameServicesIds.Leaderboard, null);
        Host.Step(3);
    }

    /// <summary>The image the start-up scene shows until the game scene is in and the services are ready.</summary>
    public Image Splash { get; private set; } = null!;

    public bool GameSceneLoaded => Engine.Scenes.Loaded.Any(s => s.Name == "Game");

    // As the game's start-up scene: dispatcher first, the hub after the two policies, then the splash and its loader.
    private Scene BuildStartup()
    {
        var scene = new Scene("Startup", 0);
        scene.Create("Dispatcher").AddComponent<MainThreadDispatcher>();
        var services = scene.Create("ThirdParties");
        services.AddComponent<ThirdPartyAds>();
        services.AddComponent<ThirdPartyGameServices>();
        services.AddComponent<ThirdPartyManager>().Set("_remoteSettingsTimeout", Timeout);
        var canvas = scene.Create("SplashCanvas");
        canvas.AddComponent<Canvas>();
        var splash = canvas.CreateChild("Splash");
        splash.AddComponent<RectTransform>().Stretch();
        Splash = splash.AddComponent<Image>();
        canvas.AddComponent<SceneLoader>().Set("_splash", Splash);
        return scene;
    }

    // The playfield's part the services meet: the record, and the score manager that takes an online best.
    private Scene BuildGame()
    {
        var scene = new Scene("Game", SceneLoader.GameSceneBuildIndex);
        var game = scene.Create("Game");
        if (SavedBest is int best)
        {
            game.AddComponent<SaveDataManager>();
            game.AddComponent<ScoreManager>();
            game.AddComponent<BestScoreSeed>().Set("_best", best);
            var roster = scene.Create("Roster");
            roster.CreateChild("Runner").AddComponent<CharacterShopData>().Set("Name", "Runner").Set("Price", 0);
            roster.AddComponent<PlayerSelection>();
        }
        return scene;
    }

    /// <summary>Puts the fixture's best score into the record as soon as the save manager has loaded it.</summary>
    private sealed class BestScoreSeed : Behaviour
    {
        [SerializeField] private int _best;

        protected override void OnCreate() => SaveDataManager.Instance!.HighestScore = _best;
    }

    private void Note(string what) => Told.Add((Engine.Time.FrameCount, what));

    public void Dispose()
    {
        SocialPlatform.WaitForDisk(TimeSpan.FromSeconds(5));
        _host?.Dispose();
        GameStatics.ResetForNextGame();
    }
}
