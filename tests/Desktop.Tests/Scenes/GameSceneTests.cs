using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Tests.Scenes;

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
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) problems.Add(text); };
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        host.Step(180);

        var pathRoot = host.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "Path");
        var shown = new List<PathElement>();
        pathRoot.GetComponentsInChildren(shown);
        Assert.Equal(path == PathKind.Open ? 25 : 4 + GameScene.ClassicInitialLength, shown.Count);
        if (path == PathKind.Classic)
            Assert.Contains(pathRoot.Children, c => c.Name.StartsWith("Tree") && c.ActiveSelf);
        Assert.Empty(problems);
    }
}
