using Oskel.Games.Tilvo;
using Raylib_cs;
using Tilvo.Desktop.Content;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine.Input;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>The game played with keys and pads alone, headless, through the interface as the player sees it.</summary>
[Collection("GameState")]
public sealed class KeysAndPadTests
{
    private static readonly string Click = GameClips.NameOf(SynthClip.Click);
    private static readonly string GameOver = GameClips.NameOf(SynthClip.GameOver);
    private static readonly Key[] s_menuKeys = [Key.Down, Key.Down, Key.Left, Key.Right, Key.Right, Key.Up, Key.Tab, Key.BackTab, Key.Up];

    [Fact]
    public void Every_panel_works_by_keys_alone_each_opening_on_its_main_button()
    {
        using var app = new KeyedApp();
        var save = SaveDataManager.Instance!;
        save.Gems = 500;
        Assert.Equal(("menu", "Play"), (app.Screen(), app.Focused));

        // The shop: down to its button, in; browse right, buy, and back out by Escape.
        app.Keys(Key.Down, Key.Down);
        Assert.Equal("Shop", app.Focused);
        app.Key(Key.Enter);
        app.Settle();
        Assert.Equal(("shop", "Buy"), (app.Screen(), app.Focused));
        app.Key(Key.Right);
        Assert.Equal((1, "Buy"), (app.Canvas.PanelShop.SelectedHeroIndex, app.Focused));
        app.Key(Key.Enter);
        Assert.True(save.BoughtHeroes[1]);
        Assert.Equal(1, save.CurrentHero);
        app.Keys(Key.Up, Key.Up);
        Assert.Equal("Back", app.Focused);
        app.Key(Key.Escape);
        app.Settle();
        Assert.Equal(("menu", "Play"), (app.Screen(), app.Focused));

        // The settings: the Enter that opens them does not also press the sound button beneath the focus.
        app.Keys(Key.Down, Key.Down, Key.Left);
        Assert.Equal("Settings", app.Focused);
        app.Key(Key.Enter);
        Assert.Equal("settings", app.Screen());
        Assert.False(save.AudioMuted);
        app.Settle();
        Assert.Equal("Sound", app.Focused);
        app.Key(Key.Enter);
        Assert.True(save.AudioMuted);
        app.Key(Key.Escape);
        app.Settle();
        // Back on the menu, which stayed open beneath: the focus is where it was.
        Assert.Equal(("menu", "Settings"), (app.Screen(), app.Focused));

        // A run: play, a tap, a pause and a resume, then the fall and the game-over card.
        app.Keys(Key.BackTab, Key.BackTab);
        Assert.Equal("Play", app.Focused);
        int taps = 0;
        InputManager.OnInputDown += () => taps++;
        app.Key(Key.Enter);
        Assert.Equal(("run", 0), (app.Screen(), taps));
        app.Key(Key.Space);
        Assert.Equal(1, taps);
        app.Key(Key.Pause);
        app.Settle();
        Assert.Equal(("paused", "Resume"), (app.Screen(), app.Focused));
        app.Key(Key.Down);
        Assert.Equal("Menu", app.Focused);
        app.Keys(Key.Up, Key.Enter);
        Assert.Equal("countdown", app.Screen());
        app.Until(() => app.Pause.Current == GamePause.Phase.Running, "the run to go on");
        app.Until(() => app.Screen() == "game over", "the game-over card");
        app.Until(() => app.Canvas.PanelGameOver.TakesPresses, "the card to take presses");
        Assert.Equal("PlayAgain", app.Focused);
        app.Key(Key.Down);
        Assert.Equal("Menu", app.Focused);
        app.Key(Key.Enter);
        app.Settle();
        Assert.Equal(("menu", "Play", 1), (app.Screen(), app.Focused, taps));
        Assert.Empty(app.Problems);
    }

    public enum Setup { Splash, Menu, Settings, Shop, Leaderboard, Run, Paused, Countdown, Falling, GameOver, ExitDialog, NothingOpen }

    // Escape closes what is on top, as its own back button does; only the menu (and the splash before it) asks to exit.
    [Theory]
    [InlineData(Setup.Splash, "none", "exit dialog", "")]
    [InlineData(Setup.Menu, "menu", "exit dialog", "")]
    [InlineData(Setup.ExitDialog, "exit dialog", "menu", "")]
    [InlineData(Setup.Settings, "settings", "menu", "")]
    [InlineData(Setup.Shop, "shop", "menu", "click")]
    [InlineData(Setup.Leaderboard, "LeaderboardScreen", "menu", "")]
    [InlineData(Setup.Run, "run", "paused", "")]
    [InlineData(Setup.Paused, "paused", "countdown", "click")]
    [InlineData(Setup.Countdown, "countdown", "paused", "")]
    // Escape during the fall pauses nothing: the card comes in as it would have.
    [InlineData(Setup.Falling, "run over", "run over", "")]
    [InlineData(Setup.GameOver, "game over", "menu", "click")]
    [InlineData(Setup.NothingOpen, "none", "none", "")]
    public void Escape_closes_the_topmost_thing_first_and_asks_to_exit_only_on_the_menu(Setup setup, string before, string after, string sound)
    {
        using var app = new KeyedApp(waitForMenu: setup != Setup.Splash);
        switch (setup)
        {
            case Setup.Splash:
                app.Until(() => GameCanvas.Instance is not null, "the game scene");
                Assert.False(ThirdPartyManager.Instance!.ThirdPartiesLoaded);
                break;
            case Setup.ExitDialog:
                app.Key(Key.Escape);
                app.Step();
                break;
            case Setup.Settings:
                app.Canvas.PanelSettings.Open();
                break;
            case Setup.Shop:
                app.Canvas.PanelMainMenu.Close();
                app.Canvas.PanelShop.Open();
                break;
            case Setup.Leaderboard:
                ThirdPartyManager.Instance!.GameServices.ShowLeaderboardUI();
                app.Until(() => app.Modal is not null, "the leaderboard sheet");
                break;
            case Setup.Run or Setup.Paused or Setup.Countdown:
                app.Key(Key.Enter);
                if (setup != Setup.Run)
                    app.Key(Key.Pause);
                if (setup == Setup.Countdown)
                    app.Key(Key.Enter);
                break;
            case Setup.Falling:
                app.Key(Key.Enter);
                app.Until(() => app.Canvas.PanelGame.HandingOver, "the fall");
                break;
            case Setup.GameOver:
                app.Key(Key.Enter);
                app.Until(() => app.Screen() == "game over", "the fall");
                app.Until(() => app.Canvas.PanelGameOver.TakesPresses, "the card to take presses");
                break;
            case Setup.NothingOpen:
                app.Canvas.PanelMainMenu.Close();
                break;
        }
        // The splash lasts a few frames only, the fall under a second: no waiting on either.
        if (setup is not (Setup.Splash or Setup.Falling))
            app.Settle();
        Assert.Equal(before, app.Screen());
        int clicks = app.Heard(Click);

        app.Key(Key.Escape);
        app.Settle();

        Assert.Equal(after, app.Screen());
        Assert.Equal(sound == "click" ? 1 : 0, app.Heard(Click) - clicks);
        Assert.False(app.Engine.Application.QuitRequested);
        // While the exit dialog is open the game is held; otherwise only a pause holds it.
        float scale = after is "exit dialog" or "paused" or "countdown" ? 0f : 1f;
        Assert.Equal(scale, app.Engine.Time.TimeScale);
    }

    // The pad's A is the keyboard's Space, not its Enter: every screen must take it as the focused button's press.
    [Fact]
    public void A_pad_alone_plays_pauses_leaves_shops_mutes_opens_the_sheets_and_plays_again_through_the_input_map()
    {
        using var app = new KeyedApp();
        var save = SaveDataManager.Instance!;
        save.Gems = 500;
        int taps = 0;
        InputManager.OnInputDown += () => taps++;
        void Pad(params GamepadButton[] buttons)
        {
            foreach (var button in buttons)
            {
                var key = InputMap.FromGamepad(button);
                Assert.NotEqual(Key.None, key);
                app.Key(key);
            }
        }
        const GamepadButton A = GamepadButton.RightFaceDown, B = GamepadButton.RightFaceRight;
        const GamepadButton Start = GamepadButton.MiddleRight, Back = GamepadButton.MiddleLeft;
        const GamepadButton Left = GamepadButton.LeftFaceLeft, Right = GamepadButton.LeftFaceRight;
        const GamepadButton Up = GamepadButton.LeftFaceUp, Down = GamepadButton.LeftFaceDown;

        Pad(A);                                    // the focused Play
        Assert.Equal(("run", 0), (app.Screen(), taps));
        Pad(A);                                    // a tap
        Assert.Equal(1, taps);
        Pad(Start);
        app.Settle();
        Assert.Equal(("paused", "Resume"), (app.Screen(), app.Focused));
        Pad(Down);
        Assert.Equal("Menu", app.Focused);
        Pad(A);                                    // the run is over, straight to the menu
        app.Settle();
        Assert.Equal(("menu", "Play"), (app.Screen(), app.Focused));
        Assert.Equal(State.Closed, app.Canvas.PanelGameOver.CurrentState);
        Assert.Equal(10, save.HighestScore);

        Pad(B);                                    // on the menu: asks to exit
        Assert.Equal("exit dialog", app.Screen());
        app.Step();
        Pad(Back);                                 // no
        app.Settle();
        Assert.Equal("menu", app.Screen());
        Pad(Right);
        Assert.Equal("Play", app.Focused);         // nothing beside the play button

        // The shop: browsed by the d-pad, a hero bought by A, left by B.
        Pad(Down, Down);
        Assert.Equal("Shop", app.Focused);
        Pad(A);
        app.Settle();
        Assert.Equal(("shop", "Buy"), (app.Screen(), app.Focused));
        Pad(Right);
        Assert.Equal(1, app.Canvas.PanelShop.SelectedHeroIndex);
        Pad(A);
        Assert.Equal((true, 1), (save.BoughtHeroes[1], save.CurrentHero));
        Pad(B);
        app.Settle();
        Assert.Equal(("menu", "Play"), (app.Screen(), app.Focused));

        // The settings: A on the sound switch, B back.
        Pad(Down, Down, Left);
        Assert.Equal("Settings", app.Focused);
        Pad(A);
        app.Settle();
        Assert.Equal(("settings", "Sound"), (app.Screen(), app.Focused));
        Pad(A);
        Assert.True(save.AudioMuted);
        Pad(B);
        app.Settle();
        Assert.Equal(("menu", "Settings"), (app.Screen(), app.Focused));

        // The stand-ins' sheets: each opened by A from its round button, one closed by A on its close button, one by B.
        Pad(Right, Right);
        Assert.Equal("Leaderboard", app.Focused);
        Pad(A);
        app.Until(() => app.Modal is not null, "the leaderboard sheet");
        Assert.Equal(("LeaderboardScreen", "Close"), (app.Screen(), app.Focused));
        Pad(A);
        app.Settle();
        Assert.Equal(("menu", "Leaderboard"), (app.Screen(), app.Focused));
        Pad(Right, A);
        app.Until(() => app.Modal is not null, "the achievements sheet");
        Assert.Equal("AchievementsScreen", app.Screen());
        Pad(B);
        app.Settle();
        Assert.Equal(("menu", "Achievements"), (app.Screen(), app.Focused));

        // A run to its end; A on the card, once it takes presses, is Play again.
        Pad(Up, Up);
        Assert.Equal("Play", app.Focused);
        Pad(A);
        app.Until(() => app.Screen() == "game over", "the game-over card");
        app.Until(() => app.Canvas.PanelGameOver.TakesPresses, "the card to take presses");
        Assert.Equal("PlayAgain", app.Focused);
        Pad(A);
        app.Until(() => app.Screen() == "run", "the next run");
        Assert.Equal(1, taps);
        Assert.Empty(app.Problems);
    }

    [Fact]
    public void While_paused_or_counting_down_no_press_is_a_tap_and_the_press_that_resumes_is_none_either()
    {
        using var app = new KeyedApp();
        int taps = 0;
        InputManager.OnInputDown += () => taps++;
        app.Key(Key.Enter);
        // Low on the screen, clear of the paused card's buttons.
        var area = app.Canvas.PanelGame.SceneObject.Find("TapArea")!.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect;
        var centre = new System.Numerics.Vector2(area.Center.X, area.Y + area.Height * 0.9f);
        void PointerTap()
        {
            app.Engine.Input.QueuePointerDown(centre);
            app.Step();
            app.Engine.Input.QueuePointerUp(centre);
            app.Step();
        }

        // The pause button lies over the tap area: pressing it pauses and taps nothing.
        var pauseButton = app.Canvas.PanelGame.SceneObject.Find("Pause")!.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect.Center;
        app.Engine.Input.QueuePointerDown(pauseButton);
        app.Step();
        app.Engine.Input.QueuePointerUp(pauseButton);
        app.Step();
        app.Settle();
        Assert.Equal(("paused", 0), (app.Screen(), taps));
        PointerTap();
        Assert.Equal("paused", app.Screen());

        var resume = app.Canvas.PanelPause!.SceneObject.Find("Card")!.Find("Resume")!.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect.Center;
        app.Engine.Input.QueuePointerDown(resume);
        app.Step();
        app.Engine.Input.QueuePointerUp(resume);
        app.Step();
        Assert.Equal("countdown", app.Screen());
        PointerTap();
        app.Keys(Key.Space, Key.Enter);
        Assert.Equal(0, taps);

        app.Until(() => app.Screen() == "run", "the run to go on");
        app.Key(Key.Space);
        PointerTap();
        Assert.Equal(2, taps);
    }

    [Fact]
    public void Menu_on_the_paused_card_goes_to_the_menu_without_the_game_over_card_or_its_cue_and_the_mute_is_left_alone()
    {
        using var app = new KeyedApp();
        var save = SaveDataManager.Instance!;
        AudioController.Instance!.ToggleAudio();
        Assert.True(save.AudioMuted);
        int gameOvers = 0, ends = 0, resets = 0;
        app.Canvas.PanelGameOver.OnOpen += () => gameOvers++;
        GameManager.OnEndGame += () => ends++;
        GameManager.OnResetGame += () => resets++;

        app.Keys(Key.Enter, Key.Space, Key.Pause);
        app.Settle();
        Assert.True(app.Engine.Audio.Held);
        app.Keys(Key.Down, Key.Enter);
        app.Settle();

        Assert.Equal(("menu", 0, 1, 1), (app.Screen(), gameOvers, ends, resets));
        Assert.Equal(0, app.Heard(GameOver));
        Assert.Equal((true, true, false), (save.AudioMuted, app.Engine.Audio.Paused, app.Engine.Audio.Held));
        Assert.Equal(10, save.HighestScore);
    }

    [Fact]
    public void Losing_the_window_focus_during_a_run_leaves_the_paused_card_up_for_the_return_and_resuming_counts_down()
    {
        using var app = new KeyedApp();
        app.Key(Key.Enter);
        app.Engine.NotifyFocus(false);
        app.Engine.NotifyPause(true);
        app.Engine.NotifyPause(false);
        app.Engine.NotifyFocus(true);
        app.Settle();
        Assert.Equal(("paused", "Resume"), (app.Screen(), app.Focused));

        app.Key(Key.Pause);
        Assert.Equal("countdown", app.Screen());
        Assert.Equal(3, app.Canvas.PanelPause!.ShownNumber);
        app.Seconds(0.6f);
        Assert.Equal(2, app.Canvas.PanelPause.ShownNumber);
        app.Until(() => app.Screen() == "run", "the run to go on");

        // Outside a run the window's hold is the host's alone.
        app.Until(() => app.Screen() == "game over", "the fall");
        app.Engine.NotifyFocus(false);
        app.Engine.NotifyFocus(true);
        Assert.Equal("game over", app.Screen());
    }

    [Fact]
    public void Steady_frames_of_key_navigation_pauses_and_resumes_with_the_ring_drawn_allocate_nothing()
    {
        using var app = new KeyedApp();
        var engine = app.Engine;
        void Frame(Key key = Key.None)
        {
            if (key != Key.None)
                engine.Input.QueueKeyDown(key);
            engine.Tick(1f / 60f);
            engine.Ui.BuildDrawList();
        }
        void Round()
        {
            // The menu's buttons one way and back, the settings in and out, a run paused, resumed and paused again.
            foreach (var key in s_menuKeys)
                Frame(key);
            for (int i = 0; i < 20; i++)
                Frame();
        }

        // The least of several rounds: the runtime now and then books a block to the thread at a random moment,
        // while what the game allocates comes back in every round.
        long Least(int rounds, Action round)
        {
            long least = long.MaxValue;
            for (int i = 0; i < rounds; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                round();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }

        for (int i = 0; i < 4; i++)
            Round();
        Assert.Equal(0, Least(4, Round));
        Assert.True(engine.Ui.FocusRingShown);

        Frame(Key.Enter);
        Frame(Key.Pause);
        void Cycle()
        {
            Frame(Key.Down);
            Frame(Key.Up);
            Frame(Key.Enter);
            // Paused again in the first frame the run moves, so the hero never reaches the corner.
            while (app.Pause.Current != GamePause.Phase.Running)
                Frame();
            Frame(Key.Pause);
            for (int i = 0; i < 20; i++)
                Frame();
        }
        for (int cycle = 0; cycle < 3; cycle++)
            Cycle();
        Assert.Equal(0, Least(3, Cycle));
        Assert.Equal("paused", app.Screen());
    }
}
