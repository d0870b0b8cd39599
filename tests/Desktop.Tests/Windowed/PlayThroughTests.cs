using System.Globalization;
using System.Text.Json;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Scenes;
using Tilvo.Desktop.Tests.Hosting;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;
using Tilvo.Engine.UI;
using Tilvo.Platform;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.Screens;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A first start played to the end, once with the real mouse and once with the keys alone, as the game's executable
/// composes the app: every press goes through the display server and the window's own input, a click at the middle
/// of the button it aims for. The tests read the game only to know when a screen is up, where its buttons are and
/// which one has the focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayThroughTests : IDisposable
{
    private const string Title = "Tilvo play-through";
    private const int StartGems = 5000;
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(10);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-play-through-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [WindowFact("xdotool")]
    public void A_first_start_goes_from_consent_through_a_run_the_shop_and_the_settings_to_quitting_and_the_record_keeps_the_hero_and_the_mute()
    {
        using var host = StartFirstRun(out var engine, out var run);
        try
        {
            string window = Xdotool.FindWindow(Title);
            Xdotool.Point(window);

            // The consent card of a first start.
            var consent = WaitFor(() => PlatformRoot.Of(engine).GetComponent<ConsentRuntime>()?.Card is { IsOpen: true } card ? card : null, "the consent card");
            Click(window, host, consent.PrimaryButton.SceneObject);
            Until(() => !consent.IsOpen, "the consent card to close");

            var canvas = WaitFor(() => GameCanvas.Instance, "the game canvas");
            var menu = canvas.PanelMainMenu.SceneObject;
            int turns = 0;
            canvas.PanelGame.OnOpen += () => GameManager.Instance!.PlayerController.OnChangeDirection += () => Interlocked.Increment(ref turns);

            // A run: play, a few taps, then the hero runs off the path.
            OpenFor(canvas.PanelMainMenu, "the main menu");
            Click(window, host, menu.Find("Play")!);
            // At once: the tap area covers the screen whatever its motion, and the first turn comes soon.
            Until(() => canvas.PanelGame.CurrentState == State.Open, "the in-game panel");
            var tapArea = canvas.PanelGame.SceneObject.Find("TapArea")!;
            for (int i = 0; i < 3 && canvas.PanelGame.CurrentState == State.Open; i++)
                Click(window, host, tapArea);
            OpenFor(canvas.PanelGameOver, "the game-over panel", TimeSpan.FromSeconds(30));
            // The card's buttons wake a moment after it comes in.
            Until(() => canvas.PanelGameOver.TakesPresses, "the game-over card to take presses");
            Assert.True(Volatile.Read(ref turns) > 0, "no tap turned the hero");
            Click(window, host, canvas.PanelGameOver.SceneObject.Find("Menu")!);

            // The shop: the next hero, bought and put in use.
            OpenFor(canvas.PanelMainMenu, "the main menu after game over");
            Click(window, host, menu.Find("Shop")!);
            var shop = canvas.PanelShop.SceneObject;
            OpenFor(canvas.PanelShop, "the shop");
            Click(window, host, shop.Find("Right")!);
            Thread.Sleep(200);
            Click(window, host, shop.Find("Buy")!);
            Until(() => SaveDataManager.Instance!.BoughtHeroes is { Count: > 1 } owned && owned[1], "the second hero to be bought");
            Click(window, host, shop.Find("Back")!);

            // The settings: sound off.
            OpenFor(canvas.PanelMainMenu, "the main menu after the shop");
            Click(window, host, menu.Find("Settings")!);
            var card = canvas.PanelSettings.SceneObject.Find("Card")!;
            OpenFor(canvas.PanelSettings, "the settings");
            Click(window, host, card.Find("Sound")!);
            Until(() => SaveDataManager.Instance!.AudioMuted, "the sound to go off");
            Click(window, host, card.Find("Back")!);
            Until(() => canvas.PanelSettings.CurrentState == State.Closed, "the settings to close");

            // Quit: Escape, then "yes" on the exit dialog.
            Xdotool.HoldKeys(80, "Escape");
            Until(() => NativeDialog.For(engine).IsShowing, "the exit dialog");
            var dialog = WaitFor(() => engine.Input.CaptureHolder?.GetComponent<ChoiceCard>(), "the exit dialog's card");
            Assert.Equal(ThirdPartyManager.ExitConfirmLabel, dialog.PrimaryLabel);
            Thread.Sleep(300);
            Click(window, host, dialog.PrimaryButton.SceneObject);
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, Step));
        }
        finally
        {
            host.RequestStop();
            WindowedRun.Wait(run, Step);
        }

        AssertRecordKeepsTheHeroAndTheMute();
    }

    [WindowFact("xdotool")]
    public void A_first_start_played_by_keys_alone_learns_the_first_corner_pauses_plays_again_shops_mutes_and_quits()
    {
        using var host = StartFirstRun(out var engine, out var run);
        try
        {
            string window = Xdotool.FindWindow(Title);
            Xdotool.Point(window);
            string Focused() => engine.Ui.Focused?.Name ?? "";

            // The consent card opens on its primary choice.
            var consent = WaitFor(() => PlatformRoot.Of(engine).GetComponent<ConsentRuntime>()?.Card is { IsOpen: true } card ? card : null, "the consent card");
            Thread.Sleep(300);
            Press("Return");
            Until(() => !consent.IsOpen, "the consent card to close");

            var canvas = WaitFor(() => GameCanvas.Instance, "the game canvas");
            OpenFor(canvas.PanelMainMenu, "the main menu");
            var save = SaveDataManager.Instance!;
            var guide = GameManager.Instance!.SceneObject.GetComponent<Onboarding>()!;
            Assert.Equal((0, 0, true), (save.HighestScore, guide.CornersMade, guide.ForThisPlayer));
            Assert.Equal("Play", Focused());
            int turns = 0;
            GameManager.Instance.PlayerController.OnChangeDirection += () => Interlocked.Increment(ref turns);

            // The first run: the hint is up, and time slows while the hero stands on the first corner, so the
            // turn there can be made by a key.
            Press("Return");
            Until(() => GamePause.Instance!.InRun, "the run to start");
            var hint = canvas.PanelGame.SceneObject.Find(CanvasBuilder.HintName)!;
            Assert.True(hint.ActiveInHierarchy, "no hint for a new player");
            var hero = GameManager.Instance.PlayerController;
            var path = (PathController)GameManager.Instance.PathGenerator!;
            Until(() => hero.CurrentTile is { } tile && ReferenceEquals(tile, path.FirstCorner) && engine.Time.TimeScale == 0.25f,
                "the hero on the first corner, slowed");
            Press("space");
            Until(() => Volatile.Read(ref turns) == 1, "the turn on the corner");
            Until(() => engine.Time.TimeScale == 1f, "the slow-down to end at the tap");
            Assert.False(hint.ActiveSelf, "the hint outstayed the tap");

            // Paused by P: the run holds; P again counts down, during which a tap is nobody's.
            Press("p");
            var pause = GamePause.Instance!;
            Until(() => pause.Current == GamePause.Phase.Paused, "the pause");
            var held = hero.Transform.Position;
            Thread.Sleep(300);
            Assert.Equal(held, hero.Transform.Position);
            Press("p");
            Until(() => pause.Current == GamePause.Phase.CountingDown, "the countdown");
            Press("space");
            Until(() => pause.Current == GamePause.Phase.Running, "the run to go on");
            Assert.Equal(1, Volatile.Read(ref turns));

            // No more taps: the next corner ends the run. Play again is the card's first button.
            OpenFor(canvas.PanelGameOver, "the first game-over card");
            Until(() => canvas.PanelGameOver.TakesPresses, "the card to take presses");
            Assert.Equal(("PlayAgain", 10, 1), (Focused(), save.HighestScore, guide.CornersMade));
            Press("Return");
            Until(() => canvas.PanelGameOver.CurrentState == State.Closed && pause.InRun, "the next run");
            // A player with a best score is no longer guided.
            Assert.False(hint.ActiveInHierarchy, "the hint came back for a player with a best score");

            // The second run ends at the first corner; MENU is the button below Play again.
            OpenFor(canvas.PanelGameOver, "the second game-over card");
            Until(() => canvas.PanelGameOver.TakesPresses, "the card to take presses");
            Press("Down");
            Until(() => Focused() == "Menu", "the focus on MENU");
            Press("Return");
            OpenFor(canvas.PanelMainMenu, "the main menu after game over");
            Assert.Equal(("Play", 1), (Focused(), Volatile.Read(ref turns)));

            // The shop: down to its button, the next hero, bought and put in use, and Escape back.
            Press("Down");
            Press("Down");
            Until(() => Focused() == "Shop", "the focus on the shop");
            Press("Return");
            OpenFor(canvas.PanelShop, "the shop");
            Assert.Equal("Buy", Focused());
            Press("Right");
            Until(() => canvas.PanelShop.SelectedHeroIndex == 1, "the next hero");
            Press("Return");
            Until(() => save.BoughtHeroes is { Count: > 1 } owned && owned[1], "the second hero to be bought");
            Press("Escape");
            OpenFor(canvas.PanelMainMenu, "the main menu after the shop");

            // The settings open on the sound switch: Enter turns the sound off, Escape goes back.
            Press("Down");
            Press("Down");
            Press("Left");
            Until(() => Focused() == "Settings", "the focus on the settings");
            Press("Return");
            OpenFor(canvas.PanelSettings, "the settings");
            Assert.Equal("Sound", Focused());
            Press("Return");
            Until(() => save.AudioMuted, "the sound to go off");
            Press("Escape");
            Until(() => canvas.PanelSettings.CurrentState == State.Closed, "the settings to close");
            Assert.False(NativeDialog.For(engine).IsShowing, "Escape over the settings asked to exit");

            // Escape on the menu asks to exit; "yes" is focused, so Enter quits.
            Thread.Sleep(300);
            Press("Escape");
            Until(() => NativeDialog.For(engine).IsShowing, "the exit dialog");
            Thread.Sleep(300);
            Press("Return");
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(run, Step));
        }
        finally
        {
            host.RequestStop();
            WindowedRun.Wait(run, Step);
        }

        var record = AssertRecordKeepsTheHeroAndTheMute();
        Assert.Equal(10, record.GetProperty("HighestScore").GetInt32());
    }

    /// <summary>
    /// A new player (best 0, gems to spend) starting the app as the executable composes it, the player's guide on.
    /// </summary>
    private DesktopHost StartFirstRun(out GameEngine engine, out Task<int> run)
    {
        WindowTestEnvironment.Require("xdotool");
        PrepareRecord(new SaveData { Gems = StartGems });
        var options = new LaunchOptions();
        engine = new GameEngine(new EngineOptions { Seed = 4, LogToConsole = false, DataFolder = _folder, Platform = options.Platform });
        TilvoApp.RegisterScenes(engine, options);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        var host = new DesktopHost(engine);
        run = WindowedRun.Start(host, new DesktopRunOptions { Antialiasing = false, Title = Title, PaintUi = WindowedRun.PaintUi() });
        return host;
    }

    // What the game's own executable reads back from the folder.
    private JsonElement AssertRecordKeepsTheHeroAndTheMute()
    {
        var printed = GameProcess.Run(["--print-save", "--data-dir", _folder]);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        var root = JsonDocument.Parse(printed.Output).RootElement;
        Assert.True(root.GetProperty("BoughtHeroes")[1].GetBoolean(), printed.Output);
        Assert.Equal(1, root.GetProperty("CurrentHero").GetInt32());
        Assert.True(root.GetProperty("AudioMuted").GetBoolean(), printed.Output);
        Assert.True(root.GetProperty("Gems").GetInt32() < StartGems, printed.Output);
        return root;
    }

    private void PrepareRecord(SaveData data)
    {
        Directory.CreateDirectory(_folder);
        var prefs = new Preferences(Path.Combine(_folder, "preferences.json"), new Log(null, null, Console.Error));
        JsonSerialization.SaveJSON(data, new PreferencesSaveStore(prefs), EngineOptions.DefaultIdentifier);
        prefs.Commit();
    }

    /// <summary>A held press of the left button at the middle of the object's rect, in window pixels.</summary>
    private static void Press(string key) => Xdotool.HoldKeys(80, key);

    private static void Click(string window, DesktopHost host, SceneObject target)
    {
        var centre = target.GetComponent<RectTransform>()!.ScreenRect.Center + host.View.Position;
        Xdotool.Run("mousemove", "--window", window,
            ((int)centre.X).ToString(CultureInfo.InvariantCulture), ((int)centre.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(40);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(60);
        Xdotool.Run("mouseup", "1");
    }

    /// <summary>Waits until the panel is open and its pop-in has played, so its buttons sit where they belong.</summary>
    private static void OpenFor(OskelPanel panel, string what, TimeSpan? timeout = null)
    {
        Assert.True(WindowedRun.WaitUntil(() => panel.CurrentState == State.Open, timeout ?? Step), $"waited in vain for {what}");
        Thread.Sleep(500);
    }

    private static void Until(Func<bool> condition, string what) =>
        Assert.True(WindowedRun.WaitUntil(condition, Step), $"waited in vain for {what}");

    private static T WaitFor<T>(Func<T?> find, string what) where T : class
    {
        T? found = null;
        Until(() => (found = find()) is not null, what);
        return found!;
    }
}
