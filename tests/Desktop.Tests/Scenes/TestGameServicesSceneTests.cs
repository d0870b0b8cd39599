/*
 * Works the game services test scene through its buttons and compares the Callbacks and Status
 * texts with the state of the social platform behind them. The constructor gives each test a fresh
 * iPhone host with the scene loaded and stepped once. Find, Text and Click look things up under
 * the active scene's Canvas, so after a change of scene they act on the new one. Log messages are
 * split by severity, since one test expects no warnings and the other looks for a plain message.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Social;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class TestGameServicesSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _problems = new();
    private readonly List<string> _infos = new();

    public TestGameServicesSceneTests()
    {
        GameStatics.ResetForNextGame();
        _host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false, Platform = AppPlatform.IPhone });
        // Warnings and worse go to _problems, the rest to _infos, where the message about a
        // missing scene is expected.
        _host.Engine.Log.Logged += (severity, text) => (severity >= LogSeverity.Warning ? _problems : _infos).Add(text);
        TilvoApp.RegisterScenes(_host.Engine, new LaunchOptions { Scene = TestGameServicesScene.Name });
        _host.Engine.Scenes.LoadNow(TilvoApp.StartScene(_host.Engine, new LaunchOptions { Scene = TestGameServicesScene.Name }));
        _host.Step();
    }

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        _host.Dispose();
    }

    [Fact]
    public void Its_buttons_drive_the_game_services_and_the_callbacks_line_shows_what_came_back()
    {
        Assert.Equal("No callbacks yet.", Text("Callbacks"));
        Assert.Equal("iOS · signed out", Text("Status"));

        Click("Sign in");
        _host.Step(5);
        Assert.Equal("signed in: yes", Text("Callbacks"));
        Assert.Equal("iOS · signed in", Text("Status"));

        Click("Report score");
        Click("Load score");
        // The answers come back over later steps, not within the click.
        _host.Step(5);
        var best = SocialPlatform.For(_host.Engine).BestScores(PanelTestGameServices.TestLeaderboardId);
        // The newest callback is put in front of the older ones. Reporting the score adds no entry
        // of its own, so only the load and the sign-in show. Assert.Single also requires that the
        // one report left exactly one best score.
        Assert.Equal($"score loaded: {Assert.Single(best).FormattedValue}  ·  signed in: yes", Text("Callbacks"));

        Click("Unlock test");
        Click("Leaderboard");
        _host.Step();
        var social = SocialPlatform.For(_host.Engine);
        Assert.True(social.LeaderboardScreen!.IsOpen);
        Assert.True(social.ProgressOf(PanelTestGameServices.TestAchievementId).Unlocked);
        // The leaderboard is closed first, so the measurement below is of the scene at rest.
        _host.Engine.Input.QueueKeyDown(Key.Escape);
        _host.Step();
        Assert.False(social.LeaderboardScreen.IsOpen);

        // The fewest of three runs: the runtime's own rare one-off work on the thread is not the scene's.
        long fewest = long.MaxValue;
        // Stops at the first run that allocates nothing: readings of 640 and then 0 end the loop
        // after two runs and pass. Three runs that each allocate fail with the smallest figure.
        // The counter covers this thread alone, so work on other threads does not disturb it.
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Empty(_problems);
    }

    [Fact]
    public void Going_to_the_ads_scene_loads_it_when_the_build_has_it_and_otherwise_says_so()
    {
        Click("Go to TestAds");
        _host.Step(2);

        // The expected result follows from the registration, so the test holds in both cases:
        // either the ads scene becomes active and no message is logged, or this scene stays and
        // the message appears.
        bool present = _host.Engine.Scenes.IsRegistered(PanelTestGameServices.AdsSceneName);
        Assert.Equal(present ? PanelTestGameServices.AdsSceneName : TestGameServicesScene.Name, _host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(!present, _infos.Contains($"The scene '{PanelTestGameServices.AdsSceneName}' is not part of this build."));
    }

    private string Text(string name) => Find(name).GetComponent<Tilvo.Engine.UI.Text>()!.Value;

    private SceneObject Find(string name) => _host.Engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Canvas").Find(name)!;

    /// <summary>
    /// Press and release fall in separate steps, so a click takes two steps of the scene's time.
    /// </summary>
    private void Click(string button)
    {
        var at = Find(button).GetComponent<RectTransform>()!.ScreenRect.Center;
        _host.Engine.Input.QueuePointerDown(at);
        _host.Step();
        _host.Engine.Input.QueuePointerUp(at);
        _host.Step();
    }
}
