using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;
using Tilvo.Platform.Consent;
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
        // Without the services the menu opens at once; the others wait for it.
        Assert.Equal(State.Open, canvas.PanelMainMenu.CurrentState);
        canvas.PanelMainMenu.Close();
        host.Step(30);
        OskelPanel[] panels = [canvas.PanelGame, canvas.PanelMainMenu, canvas.PanelGameOver, canvas.PanelShop, canvas.PanelSettings, canvas.PanelPause!];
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
    public void The_menus_daily_gems_widget_claims_through_a_press_and_counts_down()
    {
        var (host, problems) = Load(new LaunchOptions());
        var daily = GameCanvas.Instance!.PanelMainMenu.SceneObject.Find("DailyGems")!.GetComponent<DailyGemsController>()!;
        Assert.True(daily.IsClaimable);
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
        // The menu's balance follows the claim.
        var balance = GameCanvas.Instance.PanelMainMenu.SceneObject.Find("Gems")!.Find("Amount")!.GetComponent<Tilvo.Engine.UI.Text>()!;
        Assert.Equal(DailyGemsWidget.DefaultTiers()[0].Gems.ToString(), balance.Value);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void Runs_from_the_menu_to_game_over_and_back_with_the_interface_drawn_each_frame_allocate_nothing_in_their_steady_state(PathKind path)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false, Platform = AppPlatform.IPhone });
        var engine = host.Engine;
        var options = new LaunchOptions { Path = path, Autoplay = true, Seed = 2 };
        TilvoApp.RegisterScenes(engine, options);
        // Answered in an earlier run, so no consent card waits; the services and the menu's video requests are in.
        engine.Preferences.SetString(ConsentRuntime.AnswerKey, ConsentRuntime.Granted);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        Assert.True(host.StepUntil(() => TilvoApp.FindBot(engine) is not null && ThirdPartyManager.Instance!.ThirdPartiesLoaded, 120));
        var bot = TilvoApp.FindBot(engine)!;
        var canvas = GameCanvas.Instance!;
        // The bot plays through the interface, so every run passes through the menu, the in-game panel and game over.
        int menus = 0, gameOvers = 0;
        canvas.PanelMainMenu.OnOpen += () => menus++;
        canvas.PanelGameOver.OnOpen += () => gameOvers++;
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
        int turns = bot.Turns, runs = bot.Runs, menusBefore = menus, gameOversBefore = gameOvers;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Two more runs at least: every opening, closing and text change of a run is in the measure.
        for (int i = 0; i < 60 * 60 * 30 && bot.Runs < runs + 2; i++)
            Frames(1);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(bot.Turns > turns + 20 && bot.Runs >= runs + 2, $"{bot.Turns - turns} turns, {bot.Runs - runs} runs measured");
        Assert.True(menus >= menusBefore + 2 && gameOvers >= gameOversBefore + 2, $"{menus - menusBefore} menus, {gameOvers - gameOversBefore} game overs");
        Assert.Equal(0, allocated);
    }
}
