using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class InterfaceSceneTests : IDisposable
{
    private HeadlessHost? _host;

    public InterfaceSceneTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNextGame();
    }

    private (HeadlessHost Host, List<string> Problems) Load(LaunchOptions options, Action<Scene>? edit = null)
    {
        var host = _host = new HeadlessHost(new EngineOptions { Seed = 3, LogToConsole = false });
        var problems = new List<string>();
        host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) problems.Add(text); };
        host.Engine.Scenes.Register(GameScene.BuildIndex, GameScene.Name, () =>
        {
            var scene = GameScene.Build(options.Path);
            edit?.Invoke(scene);
            return scene;
        });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        host.Step(2);
        return (host, problems);
    }

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void The_game_scene_holds_the_canvas_whose_panels_start_hidden_and_open_and_close_cleanly(PathKind path)
    {
        var (host, problems) = Load(new LaunchOptions { Path = path });
        var canvas = GameCanvas.Instance!;
        OskelPanel[] panels = [canvas.PanelGame, canvas.PanelShop, canvas.PanelSettings];
        Assert.All(panels, p => Assert.Equal((State.Closed, false), (p.CurrentState, p.SceneObject.ActiveSelf)));

        foreach (var panel in panels)
        {
            panel.Open();
            host.Step(30);
            Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
            Assert.True(host.Engine.Ui.BuildDrawList().Count > 0, $"{panel.Name} draws nothing");
            panel.Close();
            host.Step(30);
            Assert.Equal((State.Closed, false), (panel.CurrentState, panel.SceneObject.ActiveSelf));
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Panels_pop_in_with_a_fade_and_a_slight_overshoot_and_fade_out_quicker()
    {
        var (host, _) = Load(new LaunchOptions());
        var shop = GameCanvas.Instance!.PanelShop;
        var group = shop.GetComponent<CanvasGroup>()!;

        shop.Open();
        Assert.Equal((0f, 0.9f), (group.Alpha, shop.Transform.LocalScale.X));
        float widest = 0;
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            widest = MathF.Max(widest, shop.Transform.LocalScale.X);
        }
        Assert.InRange(widest, 1.001f, 1.1f);
        host.Step(2);
        Assert.Equal((1f, 1f), (group.Alpha, shop.Transform.LocalScale.X));

        shop.Close();
        host.Step(6);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        host.Step(7);
        Assert.False(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_gems_widget_builds_claims_through_a_press_and_counts_down()
    {
        DailyGemsController? daily = null;
        var (host, problems) = Load(new LaunchOptions(), scene =>
        {
            var canvas = scene.Roots.First(r => r.Name == CanvasBuilder.CanvasName);
            daily = DailyGemsWidget.Build(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero);
        });
        Assert.True(daily!.IsClaimable);
        var face = daily.SceneObject.Find("Claim")!.Find("Face")!;
        var at = face.GetComponent<RectTransform>()!.ScreenRect.Center;

        host.Engine.Input.QueuePointerDown(at);
        host.Step();
        host.Engine.Input.QueuePointerUp(at);
        host.Step();

        Assert.Equal(DailyGemsWidget.DefaultTiers()[0].Gems, SaveDataManager.Instance!.Gems);
        Assert.False(daily.IsClaimable);
        var countdown = daily.SceneObject.Find("Waiting")!.Find("Countdown")!.GetComponent<Tilvo.Engine.UI.Text>()!;
        Assert.Matches(@"^2[34]:[0-5]\d:[0-5]\d$", countdown.Value);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void Runs_with_the_in_game_panel_showing_and_the_interface_drawn_each_frame_allocate_nothing_in_their_steady_state(PathKind path)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false });
        var engine = host.Engine;
        TilvoApp.RegisterScenes(engine, new LaunchOptions { Path = path, Autoplay = true, Seed = 2 });
        engine.Scenes.LoadNow(GameScene.BuildIndex);
        var bot = TilvoApp.FindBot(engine)!;
        var canvas = GameCanvas.Instance!;
        // The menu's start button does this; until the menu exists the test opens the panel itself.
        GameManager.OnStartGame += canvas.PanelGame.Open;
        int opens = 0;
        canvas.PanelGame.OnOpen += () => opens++;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Tick(1f / 60f);
                engine.Ui.BuildDrawList();
            }
        }

        for (int i = 0; i < 60 * 60 * 10 && bot.Runs < 3; i++)
            Frames(1);
        int turns = bot.Turns, runs = bot.Runs, opensBefore = opens;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Two more runs at least: every opening, closing and text change of a run is in the measure.
        for (int i = 0; i < 60 * 60 * 10 && bot.Runs < runs + 2; i++)
            Frames(1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(bot.Turns > turns + 20 && bot.Runs >= runs + 2, $"{bot.Turns - turns} turns, {bot.Runs - runs} runs measured");
        Assert.True(opens >= opensBefore + 2, "the in-game panel did not open for each run");
        Assert.Equal(0, allocated);
    }
}
