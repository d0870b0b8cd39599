using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Game.Tests.Services;
using Tilvo.Platform.RemoteConfig;

namespace Tilvo.Game.Tests.Startup;

public class SceneLoaderTests
{
    [Fact]
    public void The_frame_rate_is_60_from_the_first_frame_before_the_game_scene_exists()
    {
        using var f = new ServicesFixture().Start();
        Assert.Equal(60, f.Engine.Application.TargetFrameRate);
        Assert.False(f.GameSceneLoaded);
    }

    // The editor answers inside the start, which a countdown of 0 puts at creation: ready before the game scene is in.
    [Fact]
    public void Services_ready_before_the_game_scene_is_in_hide_the_splash_in_the_frame_the_load_is_seen_done()
    {
        using var f = new ServicesFixture { Platform = AppPlatform.Editor, Timeout = 0 }.Start();
        Assert.True(f.Hub.ThirdPartiesLoaded);
        Assert.True(f.Splash.SceneObject.ActiveSelf);

        f.Step();
        Assert.True(f.GameSceneLoaded);
        Assert.True(f.Splash.SceneObject.ActiveSelf);
        // The loading routine looks at the load before the frame's scene loads are done, so it sees it done next frame.
        f.Step();
        Assert.False(f.Splash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Services_ready_after_the_game_scene_is_in_hide_the_splash_within_the_readiness_notification()
    {
        using var f = new ServicesFixture { Remote = new RemoteSettingsOptions { DelaySeconds = 0.2f } }.Start();
        f.Step(2);
        Assert.True(f.GameSceneLoaded);
        Assert.True(f.Splash.SceneObject.ActiveSelf);
        // Listens after the loader, which subscribed when it saw the load done.
        bool? splashUpWhenTold = null;
        ThirdPartyManager.OnThirdPartiesLoaded += () => splashUpWhenTold = f.Splash.SceneObject.ActiveSelf;

        Assert.True(f.StepUntil(() => splashUpWhenTold is not null || !f.Splash.SceneObject.ActiveSelf, 60));
        Assert.False(splashUpWhenTold);
        Assert.True(f.Engine.Time.RealtimeSinceStartup >= 0.2f);
    }

    [Fact]
    public void Services_that_never_get_ready_keep_the_splash_up()
    {
        using var f = new ServicesFixture { Remote = new RemoteSettingsOptions { Answers = RemoteSettingsAnswers.Never }, Timeout = 60 }.Start();
        f.Step(120);
        Assert.True(f.GameSceneLoaded);
        Assert.True(f.Splash.SceneObject.ActiveSelf);
    }
}
