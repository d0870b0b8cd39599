/*
 * Builds the game scene on a headless engine through the app's own scene registration, steps it,
 * and checks what stands in it. One test counts the initial path's elements for both path kinds
 * and wants a log free of warnings; the other ties the new player's guide and its hint to the
 * launch options. Both find objects by name among the roots of the loaded scenes.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the scene is reached
/// through statics such as GameCanvas.Instance.
/// </summary>
[Collection("GameState")]
public class GameSceneTests
{
    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void The_game_scene_builds_loads_and_lays_its_initial_path_without_errors(PathKind path)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3, LogToConsole = false });
        var problems = new List<string>();
        // Hooked up before the scene is registered and loaded, so warnings from building it count
        // too.
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) problems.Add(text); };
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        host.Step(180);

        var pathRoot = host.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "Path");
        var shown = new List<PathElement>();
        pathRoot.GetComponentsInChildren(shown);
        Assert.Equal(path == PathKind.Open ? 25 : 4 + GameScene.ClassicInitialLength, shown.Count);
        // Trees are asked for on the classic path only, and at least one must be active.
        if (path == PathKind.Classic)
            Assert.Contains(pathRoot.Children, c => c.Name.StartsWith("Tree") && c.ActiveSelf);
        Assert.Empty(problems);
    }

    // How the game was started → whether a new player is guided. Nobody new plays a bot's, a benchmark's or a
    // headless run, and a guide there would change what those measure.
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_new_player_is_guided_only_in_a_game_a_person_plays(bool autoplay, bool bench, bool headless, bool guided)
    {
        GameStatics.ResetForNextGame();
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Autoplay = autoplay, Bench = bench, Headless = headless });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        host.Step(2);

        var guide = host.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "Game").GetComponent<Onboarding>()!;
        Assert.Equal(guided, guide.ForThisPlayer);
        var hint = GameCanvas.Instance!.PanelGame.SceneObject.Find(CanvasBuilder.HintName)!;
        // The hint on screen must agree with the component's own decision.
        Assert.Equal(guided, hint.ActiveSelf);
        GameStatics.ResetForNextGame();
    }
}
