/*
 * Drives the game scene's interface headless and checks panels, presses, backdrops, the gem
 * balance, focus rings and allocations. Most tests start from Load, which builds the game scene
 * alone; the last composes the app's scenes with a bot and counts allocated bytes. Input is queued
 * on the engine and takes effect at the next step, so presses and steps must alternate. What is
 * drawn is judged from the commands of Ui.BuildDrawList, where a later command lies over an
 * earlier one.
 */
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

/// <summary>
/// The canvas, pause and save data are reached through static instances, so these tests must not
/// run beside others that use them; one xUnit collection runs its tests one after another.
/// </summary>
[Collection("GameState")]
public sealed class InterfaceSceneTests : IDisposable
{
    /// <summary>
    /// The host made by Load, kept so that Dispose can close it even when an assertion throws; null
    /// in a test that makes its own.
    /// </summary>
    private HeadlessHost? _host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from reset statics.
    /// </summary>
    public InterfaceSceneTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNextGame();
    }

    /// <summary>
    /// Registers the game scene directly instead of through TilvoApp, so no start-up scene or
    /// services come with it. The edit, if given, changes the scene after it is built and before
    /// the engine receives it. The returned list goes on filling while the test runs, so it is
    /// checked at the end.
    /// </summary>
    private (HeadlessHost Host, List<string> Problems) Load(LaunchOptions options, Action<Scene>? edit = null)
    {
        var host = _host = new HeadlessHost(new EngineOptions { Seed = 3, LogToConsole = false });
        var problems = new List<string>();
        // Listens before the scene is built, so that a warning while building or loading is caught
        // as well.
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
        // The menu opened by itself, so it is closed first; then all the panels can be held to the
        // same closed state.
        canvas.PanelMainMenu.Close();
        host.Step(30);
        OskelPanel[] panels = [canvas.PanelGame, canvas.PanelMainMenu, canvas.PanelGameOver, canvas.PanelShop, canvas.PanelSettings, canvas.PanelPause!];
        Assert.All(panels, p => Assert.Equal((State.Closed, false), (p.CurrentState, p.SceneObject.ActiveSelf)));

        foreach (var panel in panels)
        {
            panel.Open();
            // Half a second at 60 steps a second. The pop-in test finds a panel at rest 17 steps
            // after opening and hidden 13 steps after closing, so 30 leaves room for either
            // motion.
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
        // Checked before any step: Open itself must set the first frame's values, or the panel
        // would flash at full size before its motion began.
        Assert.Equal((0f, 0.9f), (group.Alpha, shop.Transform.LocalScale.X));
        float widest = 0;
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            widest = MathF.Max(widest, shop.Transform.LocalScale.X);
        }
        // A scale above 1 on the way proves the overshoot; the upper bound keeps it slight.
        Assert.InRange(widest, 1.001f, 1.1f);
        host.Step(2);
        // 15 + 2 = 17 steps after opening, alpha and scale must be exactly 1, not merely near it.
        Assert.Equal((1f, 1f), (group.Alpha, shop.Transform.LocalScale.X));

        shop.Close();
        host.Step(6);
        // Six steps in, the fade must be under way but not over, so a panel that vanishes at once
        // fails here.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        host.Step(7);
        // 6 + 7 = 13 steps after closing the panel is inactive, four fewer than the 17 allowed for
        // opening.
        Assert.False(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menus_daily_gems_widget_claims_through_a_press_and_counts_down()
    {
        var (host, problems) = Load(new LaunchOptions());
        var daily = GameCanvas.Instance!.PanelMainMenu.SceneObject.Find("DailyGems")!.GetComponent<DailyGemsController>()!;
        Assert.True(daily.IsClaimable);
        var face = daily.SceneObject.Find("Claim")!.Find("Face")!;
        // The face's laid-out rectangle gives the press position, so the claim goes through hit
        // testing as a real pointer's would.
        var at = face.GetComponent<RectTransform>()!.ScreenRect.Center;

        host.Engine.Input.QueuePointerDown(at);
        host.Step();
        host.Engine.Input.QueuePointerUp(at);
        host.Step();

        // Comparing the whole balance with the first tier also requires that it stood at zero
        // before the claim.
        Assert.Equal(DailyGemsWidget.DefaultTiers()[0].Gems, SaveDataManager.Instance!.Gems);
        Assert.False(daily.IsClaimable);
        var countdown = daily.SceneObject.Find("Waiting")!.Find("Countdown")!.GetComponent<Tilvo.Engine.UI.Text>()!;
        // Accepts 23 or 24 hours, so both 24:00:00 and 23:59:59 pass, whichever the steps since
        // the claim have left.
        Assert.Matches(@"^2[34]:[0-5]\d:[0-5]\d$", countdown.Value);
        // The balance over the menu follows the claim.
        var balance = GameCanvas.Instance.SceneObject.Find("Gems")!.Find("Amount")!.GetComponent<Tilvo.Engine.UI.Text>()!;
        Assert.Equal(DailyGemsWidget.DefaultTiers()[0].Gems.ToString(), balance.Value);
        Assert.Empty(problems);
    }

    // A 1920 x 1080 window: a column 608 pixels wide with 656 pixels of the world on either side of it.
    [Fact]
    public void In_a_wide_window_a_press_on_the_world_beside_the_column_taps_and_the_backdrops_dim_all_of_it()
    {
        var (host, problems) = Load(new LaunchOptions());
        // In the column's coordinates, whose zero is its left edge: the window runs from -656 to
        // 1264, and 656 + 608 + 656 = 1920.
        var screen = new UiRect(-656, 0, 1920, 1080);
        host.Engine.Ui.SetViewSize(608, 1080, screen);
        int inputs = 0;
        InputManager.OnInputDown += () => inputs++;
        var canvas = GameCanvas.Instance!;
        void Tap(Vector2 at)
        {
            host.Engine.Input.QueuePointerDown(at);
            host.Step();
            host.Engine.Input.QueuePointerUp(at);
            host.Step();
        }
        // Only a visible, unclipped command whose rectangle is exactly the window's counts, so a
        // backdrop as wide as the column, or one cut off by a clip, does not.
        bool DimsTheWindow() => host.Engine.Ui.BuildDrawList().Commands.ToArray().Any(c => c.Rect == screen && c.Unclipped && c.Color.A > 0);

        Assert.False(DimsTheWindow());
        canvas.PanelSettings.Open();
        host.Step(30);
        Assert.True(DimsTheWindow(), "the settings backdrop stops at the column");
        canvas.PanelSettings.Close();
        host.Step(30);

        Tap(canvas.PanelMainMenu.SceneObject.Find("Play")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(State.Open, canvas.PanelGame.CurrentState);
        var tapArea = canvas.PanelGame.SceneObject.Find("TapArea")!;
        // Two opposite corners of the window: 16 units in from the left edge and 10 from the
        // bottom, then 14 in from the right edge (1264 - 1250) and 10 from the top.
        foreach (var beside in new Vector2[] { new(-640, 1070), new(1250, 10) })
            Assert.Same(tapArea, host.Engine.Ui.HitTest(beside)?.SceneObject);
        Tap(new Vector2(-300, 540));
        // The count began before Play was pressed, so exactly one also shows that the press on the
        // button was not taken as a tap in the run.
        Assert.Equal(1, inputs);
        GamePause.Instance!.Pause();
        host.Step(30);
        Assert.True(DimsTheWindow(), "the paused card's backdrop stops at the column");
        GamePause.Instance.Resume();

        // Nothing taps any more, so the run has to end by itself within 600 steps.
        Assert.True(host.StepUntil(() => canvas.PanelGameOver.CurrentState == State.Open, 600), "the run did not end");
        host.Step(60);
        Assert.True(DimsTheWindow(), "the game-over backdrop stops at the column");
        Assert.Empty(problems);
    }

    [Fact]
    public void One_balance_pill_stays_in_one_place_while_panels_cross_and_goes_when_no_panel_is_up()
    {
        var (host, problems) = Load(new LaunchOptions());
        var canvas = GameCanvas.Instance!;
        // An amount no other text is expected to show, because the balance is found in the draw
        // list by its text.
        SaveDataManager.Instance!.Gems = 4321;
        host.Step(30);
        // The balance's own text and its shadow, wherever a panel would draw it.
        (int Count, Tilvo.Engine.UI.UiRect At) Balance()
        {
            // The last match is the one drawn on top; with no match the rectangle is the default,
            // so a missing balance compares as a difference instead of throwing.
            var drawn = host.Engine.Ui.BuildDrawList().Commands.ToArray().Where(c => c.TextSpan.SequenceEqual("4321")).ToArray();
            return (drawn.Length, drawn.Length > 0 ? drawn[^1].Rect : default);
        }
        var (count, place) = Balance();
        // Text and shadow make two commands. A second pill drawn during a crossing would make
        // four, and a gap none.
        Assert.Equal(2, count);

        // Checks after every step of the crossing, not just at its end, since a doubled or shifted
        // pill might last a single frame.
        void Cross(Action change)
        {
            change();
            for (int i = 0; i < 30; i++)
            {
                host.Step();
                Assert.Equal((2, place), Balance());
            }
        }
        Cross(() => Press(host, canvas.PanelMainMenu.SceneObject.Find("Shop")!));
        Cross(() => Press(host, canvas.PanelShop.SceneObject.Find("Back")!));
        Cross(() => Press(host, canvas.PanelMainMenu.SceneObject.Find("Settings")!));
        Cross(() => canvas.PanelSettings.Close());
        Cross(() =>
        {
            // Game over opens before the menu closes, so at no moment is every panel down and the
            // pill has no reason to go.
            canvas.PanelGameOver.Open();
            canvas.PanelMainMenu.Close();
        });

        canvas.PanelGameOver.Close();
        host.Step(30);
        Assert.Equal(0, Balance().Count);
        Assert.Empty(problems);
    }

    /// <summary>
    /// The situations the focus ring test sets up in its switch. Menu has no case there, because
    /// the main menu is the panel it starts with.
    /// </summary>
    public enum Screen { Menu, Settings, ShopRefusing, GameOverWithEverything, Paused }

    // What a panel draws after a focused button lies over its ring: a label or a badge placed for the button alone
    // can cut into the ring that stands outside it.
    [Theory]
    [InlineData(Screen.Menu)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.ShopRefusing)]
    [InlineData(Screen.GameOverWithEverything)]
    [InlineData(Screen.Paused)]
    public void Nothing_drawn_after_a_focused_button_cuts_into_its_focus_ring(Screen screen)
    {
        var (host, problems) = Load(new LaunchOptions());
        var engine = host.Engine;
        engine.Ui.SetViewSize(540, 960);
        var canvas = GameCanvas.Instance!;
        OskelPanel panel = canvas.PanelMainMenu;
        switch (screen)
        {
            case Screen.Settings:
                panel = canvas.PanelSettings;
                panel.Open();
                break;
            case Screen.ShopRefusing:
                canvas.PanelMainMenu.Close();
                panel = canvas.PanelShop;
                panel.Open();
                // The panel must come to rest before its buttons are pressed: it scales while
                // opening, which moves the places the presses aim at.
                host.Step(30);
                Press(host, panel.SceneObject.Find("Right")!);
                host.Step(30);
                Press(host, panel.SceneObject.Find("Buy")!);
                // Press only queues the release, so one step is needed before the refusal can
                // show.
                host.Step();
                Assert.True(panel.SceneObject.Find("NotEnoughGems")!.ActiveSelf);
                break;
            case Screen.GameOverWithEverything:
                canvas.PanelMainMenu.Close();
                panel = canvas.PanelGameOver;
                panel.Open();
                // No run was played, so the optional parts are switched on by hand to have the
                // panel at its fullest.
                panel.SceneObject.Find("Reward")!.SetActive(true);
                panel.SceneObject.Find("NewBest")!.SetActive(true);
                break;
            case Screen.Paused:
                Press(host, canvas.PanelMainMenu.SceneObject.Find("Play")!);
                Assert.True(host.StepUntil(() => GamePause.Instance!.InRun, 120), "the run never started");
                GamePause.Instance!.Pause();
                panel = canvas.PanelPause!;
                break;
        }
        host.Step(60);
        // A key shows the ring; the pointer must not move again, or it hides.
        engine.Input.QueueKeyDown(Tilvo.Engine.Input.Key.Tab);
        host.Step();

        var found = new List<Button>();
        panel.SceneObject.GetComponentsInChildren(found);
        var faults = new List<string>();
        int rings = 0;
        foreach (var button in found)
        {
            if (!button.IsActiveAndEnabled)
                continue;
            engine.Ui.SetFocus(button.SceneObject);
            var commands = engine.Ui.BuildDrawList().Commands.ToArray();
            // Commands are in drawing order, so whatever comes after this index is painted over
            // the ring. The colour is compared without its alpha, so a faded ring is still found.
            int edge = Array.FindIndex(commands, c => c.Kind == UiDrawKind.Outline && c.Color.WithAlpha(1) == FocusRingStyle.Default.Edge.WithAlpha(1));
            // A button that shows no ring is passed over; the count of rings after the loop keeps
            // the test from passing when none was drawn at all.
            if (edge < 0)
                continue;
            rings++;
            var ring = commands[edge];
            // The outline stands outside its rectangle, so the line width is added on both sides:
            // a rectangle 100 wide with a line of 3 covers 106.
            var outer = new UiRect(ring.Rect.X - ring.LineWidth, ring.Rect.Y - ring.LineWidth, ring.Rect.Width + 2 * ring.LineWidth, ring.Rect.Height + 2 * ring.LineWidth);
            // The ring and its edge come as a pair; a cover over the whole ring (a dialog above) hides it whole.
            for (int i = edge + 2; i < commands.Length; i++)
            {
                var c = commands[i];
                var inked = Inked(c);
                // A round ring leaves the corners of its square empty, so a badge there may
                // overlap the square without touching the ring.
                bool cuts = ring.Shape == SpriteShape.Circle ? Touches(inked, outer) : Overlaps(inked, outer);
                if (c.Color.A > 0 && cuts && !Contains(c.Rect, outer))
                    faults.Add($"{button.SceneObject.Name}: {c.Kind} '{c.TextSpan}' at {c.Rect}");
            }
        }
        Assert.True(rings > 0, "no ring was drawn");
        Assert.Empty(faults);
        Assert.Empty(problems);
    }

    // A line of text inks about its font size in height, in the middle of its box.
    private static UiRect Inked(in UiDrawCommand c) =>
        c.Kind == UiDrawKind.Text ? new UiRect(c.Rect.X, c.Rect.Center.Y - c.FontSize / 2, c.Rect.Width, c.FontSize) : c.Rect;

    // Whether the rect reaches into the disc the square bounds.
    private static bool Touches(UiRect r, UiRect square)
    {
        // Clamping the centre into the rectangle gives its nearest point, and the centre itself if
        // it lies inside. For a square 100 wide at the origin, a 10 by 10 rectangle in its corner
        // has its nearest point at (10, 10), about 56.6 from the centre; that is over the radius
        // of 50, so it does not touch.
        var centre = square.Center;
        var nearest = new Vector2(Math.Clamp(centre.X, r.X, r.Right), Math.Clamp(centre.Y, r.Y, r.Bottom));
        return Vector2.Distance(nearest, centre) < square.Width / 2;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Equal edges count as contained, so a cover of exactly the ring's size still hides it whole.
    /// </summary>
    private static bool Contains(UiRect outer, UiRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    /// <summary>
    /// Presses in one step and leaves the release queued for the caller's next step, so a caller
    /// can watch the very first frame of what the button sets off.
    /// </summary>
    private static void Press(HeadlessHost host, SceneObject button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Engine.Input.QueuePointerDown(at);
        host.Step();
        host.Engine.Input.QueuePointerUp(at);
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
        // Loading must be over before anything is measured: the bot has to exist and the services
        // have to be in.
        Assert.True(host.StepUntil(() => TilvoApp.FindBot(engine) is not null && ThirdPartyManager.Instance!.ThirdPartiesLoaded, 120));
        var bot = TilvoApp.FindBot(engine)!;
        var canvas = GameCanvas.Instance!;
        // The bot plays through the interface: every run passes through the in-game panel and game over, and from
        // there goes on by Play again and by the menu in turn.
        int menus = 0, gameOvers = 0, playAgains = 0;
        canvas.PanelMainMenu.OnOpen += () => menus++;
        // Play again opens the in-game panel while game over is still open; a start from the menu
        // does not, which tells the two ways apart.
        canvas.PanelGame.OnOpen += () => { if (canvas.PanelGameOver.CurrentState == State.Open) playAgains++; };
        canvas.PanelGameOver.OnOpen += () => gameOvers++;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                engine.Tick(1f / 60f);
                // The draw list is built after each tick, so the cost of drawing the interface is
                // in the measure along with the game's own.
                engine.Ui.BuildDrawList();
            }
        }

        // Three runs to warm up, so that what is allocated once, on first use, falls outside the
        // measure. The limit is ten minutes of game time, 36,000 frames, in case the bot gets
        // stuck.
        for (int i = 0; i < 60 * 60 * 10 && bot.Runs < 3; i++)
            Frames(1);
        int turns = bot.Turns, runs = bot.Runs, menusBefore = menus, gameOversBefore = gameOvers, playAgainsBefore = playAgains;
        // Holds the thread's running total here and the difference after the loop. Allocations on
        // other threads are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Two more runs at least: every opening, closing and text change of a run is in the measure.
        for (int i = 0; i < 60 * 60 * 30 && bot.Runs < runs + 2; i++)
            Frames(1);
        // Read before the assertions, whose messages allocate strings of their own.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Zero bytes would mean little if nothing had happened, so turns, runs, both ways onward
        // and two game overs must fall within the measured stretch.
        Assert.True(bot.Turns > turns + 20 && bot.Runs >= runs + 2, $"{bot.Turns - turns} turns, {bot.Runs - runs} runs measured");
        Assert.True(menus > menusBefore && playAgains > playAgainsBefore && gameOvers >= gameOversBefore + 2,
            $"{menus - menusBefore} menus, {playAgains - playAgainsBefore} plays again, {gameOvers - gameOversBefore} game overs");
        Assert.Equal(0, allocated);
    }
}
