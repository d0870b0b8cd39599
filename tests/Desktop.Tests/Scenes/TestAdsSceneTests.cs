/*
 * Drives the ads test scene by its buttons and reads the outcome from its Line text, where the
 * newest callback stands first. Start builds a host for a given platform, since the editor backend
 * answers at once while the iPhone one plays a clip in the window. Press and Line are the tests'
 * hands and eyes, and _log keeps the engine's messages for the checks on warnings. Two tests leave
 * or reload the scene to see that the ads library is not initialized again.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Ads;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public class TestAdsSceneTests : IDisposable
{
    /// <summary>
    /// Entries read "severity: text", so a test can pick out a level by how the entry starts.
    /// </summary>
    private readonly List<string> _log = new();

    public TestAdsSceneTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    private HeadlessHost Start(AppPlatform platform)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, Platform = platform });
        host.Engine.Log.Logged += (severity, text) => _log.Add($"{severity}: {text}");
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Platform = platform, Scene = TestAdsScene.Name });
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, new LaunchOptions { Scene = TestAdsScene.Name }));
        // These steps let the initialization callback reach the Line text before a test reads it.
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Presses and releases at the button's centre in separate steps, so one press moves the scene
    /// on by two steps. The search stops at the first match, as ??= does not evaluate its right
    /// side once button is set; a name not found fails on the next use of button.
    /// </summary>
    private static void Press(HeadlessHost host, string buttonName)
    {
        SceneObject? button = null;
        foreach (var scene in host.Engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
                button ??= FindDeep(root, buttonName);
        }
        var point = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Engine.Input.QueuePointerDown(point);
        host.Step();
        host.Engine.Input.QueuePointerUp(point);
        host.Step();
    }

    /// <summary>
    /// Depth first, starting with the object itself. The Button check passes over a label or panel
    /// that has the same name.
    /// </summary>
    private static SceneObject? FindDeep(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.GetComponent<Button>() is not null)
            return obj;
        foreach (var child in obj.Children)
        {
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }

    private static string Line(HeadlessHost host)
    {
        var texts = new List<Tilvo.Engine.UI.Text>();
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots)
            root.GetComponentsInChildren(texts);
        return texts.Single(t => t.Name == "Line").Value;
    }

    [Fact]
    public void On_the_editor_backend_the_interstitial_button_shows_loaded_then_closed_at_once_and_a_return_visit_does_not_init_again()
    {
        using var host = Start(AppPlatform.Editor);
        Assert.Equal("OnInitialization()", Line(host));

        Press(host, "Interstitial");
        Press(host, "Rewarded video");
        // Read from the bottom up: initialization, then the interstitial loaded and closed, then
        // the reward. The editor backend reports no OnShow and leaves the provider name empty.
        Assert.Equal("OnReward(VIDEOREWARDED, '', '')\nOnClose(INTERSTITIAL, '', '')\nOnAdsLoaded(INTERSTITIAL, '')\nOnInitialization()", Line(host));

        // The text outlives the reload, so the old reward must still be on top; a second
        // initialization would have been put above it.
        host.Engine.Scenes.LoadNow(TestAdsScene.BuildIndex);
        host.Step(2);
        Assert.StartsWith("OnReward(VIDEOREWARDED", Line(host));   // no second OnInitialization
        Assert.DoesNotContain(_log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }

    [Fact]
    public void On_ios_a_rewarded_video_plays_in_the_window_over_the_buttons_and_pays_when_watched()
    {
        using var host = Start(AppPlatform.IPhone);
        var network = AdNetwork.For(host.Engine);
        Press(host, "Rewarded video");
        host.Step(6);
        Assert.True(network.Screen.IsOpen);
        Assert.Equal(HouseAdScreen.Clip.Rewarded, network.Screen.Playing);

        // Steps for the clip's length at 60 a second plus two to spare: a clip of 5 seconds gives
        // 302. The close button is expected only after that.
        host.Step((int)(network.Options.ClipSeconds * 60) + 2);
        Assert.True(network.Screen.CloseButtonShown);
        host.Engine.Input.QueueKeyDown(Key.Enter);
        host.Step(3);

        Assert.False(network.Screen.IsOpen);
        // Here the provider is named and the reward comes before the close, so OnClose stands at
        // the top.
        Assert.Equal($"OnClose(VIDEOREWARDED, '{AdNetwork.ProviderName}', '')\nOnReward(VIDEOREWARDED, '{AdNetwork.ProviderName}', '')\n" +
            $"OnShow(VIDEOREWARDED, '{AdNetwork.ProviderName}', '')\nOnAdsLoaded(VIDEOREWARDED, '')\nOnInitialization()", Line(host));
    }

    [Fact]
    public void Leaving_for_the_game_services_scene_and_back_does_not_start_the_ads_library_again()
    {
        using var host = Start(AppPlatform.Editor);
        Press(host, "Game services test");
        host.Step(3);
        Assert.Equal(TestGameServicesScene.Name, host.Engine.Scenes.ActiveScene.Name);

        Press(host, "Go to TestAds");
        host.Step(3);

        Assert.Equal(TestAdsScene.Name, host.Engine.Scenes.ActiveScene.Name);
        // A second start of the library would add another line, so the exact text proves there was
        // one.
        Assert.Equal("OnInitialization()", Line(host));
    }

    [Fact]
    public void The_game_services_button_without_that_scene_says_so_in_the_log_and_stays()
    {
        // Built by hand instead of with Start, because TilvoApp.RegisterScenes would not leave the
        // ads scene as the sole one registered, and the button's target must be missing here.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, Platform = AppPlatform.IPhone });
        host.Engine.Log.Logged += (severity, text) => _log.Add($"{severity}: {text}");
        host.Engine.Scenes.Register(TestAdsScene.BuildIndex, TestAdsScene.Name, () => TestAdsScene.Build(AppPlatform.IPhone));
        host.Engine.Scenes.LoadNow(TestAdsScene.BuildIndex);
        host.Step(2);
        Press(host, "Game services test");
        host.Step(3);
        Assert.Equal(TestAdsScene.Name, host.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(_log, l => l.StartsWith("Warning") && l.Contains("TestGameServices"));
    }
}
