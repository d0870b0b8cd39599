using System.Globalization;
using System.Text.Json;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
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
/// A first start played to the end with the real mouse, as the game's executable composes the app: every press goes
/// through the display server and the window's own input, at the middle of the button it aims for. The test reads
/// the game only to know when a screen is up and where its buttons are.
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
        WindowTestEnvironment.Require("xdotool");
        PrepareRecord(new SaveData { Gems = StartGems });
        var engine = new GameEngine(new EngineOptions { Seed = 4, LogToConsole = false, DataFolder = _folder });
        TilvoApp.RegisterScenes(engine, new LaunchOptions());
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, new LaunchOptions()));
        using var host = new DesktopHost(engine);
        var run = WindowedRun.Start(host, new DesktopRunOptions { Antialiasing = false, Title = Title, PaintUi = WindowedRun.PaintUi() });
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

        // What the game's own executable reads back from the folder.
        var printed = GameProcess.Run(["--print-save", "--data-dir", _folder]);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        using var record = JsonDocument.Parse(printed.Output);
        var root = record.RootElement;
        Assert.True(root.GetProperty("BoughtHeroes")[1].GetBoolean(), printed.Output);
        Assert.Equal(1, root.GetProperty("CurrentHero").GetInt32());
        Assert.True(root.GetProperty("AudioMuted").GetBoolean(), printed.Output);
        Assert.True(root.GetProperty("Gems").GetInt32() < StartGems, printed.Output);
    }

    private void PrepareRecord(SaveData data)
    {
        Directory.CreateDirectory(_folder);
        var prefs = new Preferences(Path.Combine(_folder, "preferences.json"), new Log(null, null, Console.Error));
        JsonSerialization.SaveJSON(data, new PreferencesSaveStore(prefs), EngineOptions.DefaultIdentifier);
        prefs.Commit();
    }

    /// <summary>A held press of the left button at the middle of the object's rect, in window pixels.</summary>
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
