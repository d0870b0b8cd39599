/*
 * Starts the app headless through the same scene registration and start-scene choice that the
 * launch options drive, and checks what is loaded. One test follows the whole chain from splash to
 * services, consent and a paid rewarded video; the other names the game scene and expects no
 * services at all. Start builds the host and gathers warnings and errors in _problems. The game's
 * managers are static, so GameStatics is reset around each test, by the constructor and Dispose
 * that xUnit runs for it.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class StartupSceneTests : IDisposable
{
    private readonly List<string> _problems = new();

    public StartupSceneTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    private HeadlessHost Start(LaunchOptions options)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, Platform = options.Platform });
        // Attached before the scenes are registered and loaded, so a warning raised while loading
        // counts too.
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) _problems.Add(text); };
        TilvoApp.RegisterScenes(host.Engine, options);
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options));
        return host;
    }

    /// <summary>
    /// Looks through the roots of every loaded scene, because the splash and the game scene are
    /// loaded side by side. Single throws if there is no SplashCanvas or more than one.
    /// </summary>
    private static SceneObject Splash(GameEngine engine) =>
        engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "SplashCanvas").Find("Splash")!;

    // The app as a player starts it: splash, game scene, services, then a rewarded video through the game's own call.
    [Fact]
    public void The_app_starts_in_the_startup_scene_is_ready_within_a_second_and_a_rewarded_video_pays_when_watched()
    {
        using var host = Start(new LaunchOptions());
        var engine = host.Engine;
        Assert.Equal(StartupScene.Name, engine.Scenes.ActiveScene.Name);
        Assert.True(Splash(engine).ActiveSelf);

        Assert.True(host.StepUntil(() => ThirdPartyManager.Instance!.ThirdPartiesLoaded, 60), "not ready within a second of play");
        host.Step();
        Assert.False(Splash(engine).ActiveSelf);
        Assert.Contains(engine.Scenes.Loaded, s => s.Name == GameScene.Name);
        Assert.NotNull(GameManager.Instance);

        // A first run asks for consent over the game; the answer is kept.
        var consent = ConsentInformation.For(engine);
        Assert.True(consent.Card is { IsOpen: true });
        engine.Input.QueueKeyDown(Key.Enter);
        host.Step(3);
        Assert.Equal(ConsentRuntime.Granted, consent.StoredAnswer);

        // Three states: null means the callback has not come, which a plain false could not be
        // told from.
        bool? told = null;
        int actions = 0;
        ThirdPartyManager.OnRewardedFinishedCallback += ok => told = ok;
        var ads = ThirdPartyManager.Instance!.Ads;
        ads.ShowRewarded(ads.RewardedAdUnit, () => actions++);
        var screen = AdNetwork.For(engine).Screen;
        Assert.True(host.StepUntil(() => screen.IsOpen, 30), "the video never showed");
        // At 60 steps a second this allows six seconds for the countdown. The result is awaited
        // before Enter is pressed, so the reward comes from watching to the end and not from
        // closing the screen.
        Assert.True(host.StepUntil(() => screen.CountdownDone, 6 * 60));
        Assert.True(host.StepUntil(() => told is not null, 5));
        engine.Input.QueueKeyDown(Key.Enter);
        host.Step(3);

        Assert.True(told);
        Assert.Equal(1, actions);
        Assert.False(screen.IsOpen);
        Assert.Empty(_problems);
    }

    [Fact]
    public void With_the_game_scene_named_it_starts_alone_without_the_services()
    {
        using var host = Start(new LaunchOptions { Scene = GameScene.Name });
        // As long as the other test allows for the services to load, so their absence here is not
        // just lateness.
        host.Step(60);
        Assert.Equal(GameScene.Name, host.Engine.Scenes.ActiveScene.Name);
        Assert.Null(ThirdPartyManager.Instance);
        Assert.DoesNotContain(host.Engine.Scenes.Loaded.SelectMany(s => s.Roots), r => r.Name == "SplashCanvas");
    }
}
