/*
 * Plays the real game scene in a window up to a chosen frame and saves a screenshot. Shoot does
 * the work for both tests: it builds an engine whose scene holds an OpenAtFrame object, runs it in
 * a DesktopHost and returns the image path with the view the host used. OpenAtFrame clicks through
 * to the wanted panel during the run. The shop test then samples colours through Ink and Near,
 * while the review test only needs the image to exist.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Raylib_cs;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Content.Art;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Scenes;
using Tilvo.Desktop.Tests.Windowed;
using Tilvo.Engine;
using Xunit.Abstractions;

namespace Tilvo.Desktop.Tests.Interface;

/// <summary>
/// The real scene in a window with a panel opened at a frame, and a screenshot of it. One case checks pixels; with
/// <see cref="ReviewVariable"/> set, every panel is shot at a portrait and a landscape size for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public class InterfaceShotTests(ITestOutputHelper output)
{
    public const string ReviewVariable = "TILVO_INTERFACE_SHOTS";

    /// <summary>
    /// The frame on which OpenAtFrame clicks. Runs last longer than this so the panel has time to
    /// open: the shop's 60 + 40 gives 100 frames.
    /// </summary>
    private const int OpenFrame = 60;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_shop_shows_the_balance_its_buttons_and_a_price_out_of_reach_in_red(int width, int height)
    {
        var (path, view) = Shoot("shopnext", width, height, OpenFrame + 40);
        var shot = Raylib.LoadImage(path);
        try
        {
            // The samples below are placed in window pixels, so an image of another size would be
            // read in the wrong places.
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // Reference units of the 1080 x 1920 canvas, mapped into the view the window shows.
            float unit = view.Width / 1080f;
            // One scale serves both axes, which relies on the view keeping the canvas shape. In a
            // view 540 wide the unit is 0.5, so (110, 75) lies 55 and 37.5 pixels from the view's
            // corner.
            Vector2 At(float x, float y) => new(view.X + x * unit, view.Y + y * unit);
            Rectangle Box(float x, float y, float w, float h) => new(view.X + x * unit, view.Y + y * unit, w * unit, h * unit);

            // The glyphs fill only part of the box, so a small share is enough: at a unit of 0.5
            // the box is 150 x 80 pixels and more than 360 of them must be red.
            Assert.True(Ink(shot, Box(540, 1450, 300, 160), c => c.R > 200 && c.G < 60 && c.B < 60) > 0.03, "no red price on the buy button");
            Assert.True(Ink(shot, Box(940, 80, 80, 70), c => c.R > 235 && c.G > 235 && c.B > 235) > 0.05, "no balance in the pill");
            // The back button's white disc above its arrow, and the right arrow's disc beside its chevron.
            Assert.True(Near(shot, At(110, 75), UiPalette.Light), "no back button");
            Assert.True(Near(shot, At(1080 - 30 - 75, 960 - 60 + 55), UiPalette.Light), "no right arrow");
        }
        finally
        {
            // The image lives in native memory, which the garbage collector does not free, so it
            // is released even when an assertion throws.
            Raylib.UnloadImage(shot);
        }
    }

    [ReviewTheory]
    [MemberData(nameof(ReviewCases))]
    public void Review_shot(string panel, int width, int height)
    {
        // Game over needs the longest run: the game must start, end by itself and have its panel
        // open before the last frame.
        int frames = panel switch { "game" => OpenFrame + 25, "gameover" => OpenFrame + 150, _ => OpenFrame + 40 };
        var (path, _) = Shoot(panel, width, height, frames);
        Assert.True(File.Exists(path));
    }

    public static TheoryData<string, int, int> ReviewCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            // Eight panels at two sizes make 16 cases. The names must match the switch in
            // OpenAtFrame, except "menu", which matches nothing there, so the main menu stays up.
            foreach (var panel in new[] { "menu", "menuwait", "game", "gameover", "shop", "shopnext", "settings", "paused" })
                data.Add(panel, w, h);
        }
        return data;
    }

    private (string Path, Tilvo.Engine.Rendering.ViewRect View) Shoot(string panel, int width, int height, int frames)
    {
        WindowTestEnvironment.Require();
        // Static game state outlives an engine within the test process, so it is cleared before
        // the run and again after it.
        GameStatics.ResetForNextGame();
        string data = Path.Combine(Path.GetTempPath(), "tilvo-window-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = data });
        engine.Scenes.Register(GameScene.BuildIndex, GameScene.Name, () =>
        {
            var scene = GameScene.Build(PathKind.Classic);
            // The fields are set by name, so these strings must follow any renaming in
            // OpenAtFrame.
            scene.Create("Opener").AddComponent<OpenAtFrame>().Set("_panel", panel).Set("_frame", OpenFrame);
            return scene;
        });
        engine.Scenes.LoadNow(GameScene.BuildIndex);
        string path = WindowedRun.ArtifactPath($"interface-{panel}-{width}x{height}.png");
        using var host = new DesktopHost(engine);
        int exit = WindowedRun.Wait(WindowedRun.Start(host, new DesktopRunOptions
        {
            Frames = frames, Width = width, Height = height, ScreenshotPath = path, Antialiasing = false, Audio = false,
            Title = "Tilvo interface", PaintUi = WindowedRun.PaintUi(),
        }), TimeSpan.FromSeconds(30));
        output.WriteLine($"Screenshot: {path}");
        GameStatics.ResetForNextGame();
        // Removed before the exit code is checked, so a run that ends with an error code does not
        // leave its folder behind.
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
        Assert.Equal(DesktopHost.ExitOk, exit);
        return (path, host.View);
    }

    /// <summary>
    /// The share of pixels in the box, from 0 to 1, that pass the test. Edges are cut to whole
    /// pixels, and an empty box gives 0 instead of dividing by zero.
    /// </summary>
    private static double Ink(Image image, Rectangle box, Func<Raylib_cs.Color, bool> ink)
    {
        int hits = 0, total = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                if (ink(Raylib.GetImageColor(image, x, y)))
                    hits++;
                total++;
            }
        }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>
    /// Image channels run from 0 to 255 and the engine's from 0 to 1, hence the scaling. Each of
    /// red, green and blue may differ by less than 30; alpha is not compared.
    /// </summary>
    private static bool Near(Image image, Vector2 at, Tilvo.Engine.Color expected)
    {
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        return Math.Abs(c.R - expected.R * 255) < 30 && Math.Abs(c.G - expected.G * 255) < 30 && Math.Abs(c.B - expected.B * 255) < 30;
    }
}

/// <summary>Shots for a person to judge: run only when asked for, since they check nothing a machine can.</summary>
public sealed class ReviewTheoryAttribute : TheoryAttribute
{
    public ReviewTheoryAttribute()
    {
        // xUnit runs the theory only when Skip is null, so with the variable set the window
        // environment can still give a reason to skip.
        Skip = Environment.GetEnvironmentVariable(InterfaceShotTests.ReviewVariable) is { Length: > 0 }
            ? WindowTestEnvironment.SkipReason()
            : $"Set {InterfaceShotTests.ReviewVariable}=1 to write the interface review shots.";
    }
}

/// <summary>
/// Goes to a panel at a chosen frame the way a player does, from the main menu, which the game scene alone opens at
/// once. For the game-over shot the reward offer is shown whatever the coin says (the scene has no services).
/// </summary>
public sealed class OpenAtFrame : Behaviour
{
    [SerializeField] private string _panel = "";
    [SerializeField] private int _frame;

    protected override void OnFrame()
    {
        var canvas = GameCanvas.Instance!;
        var menu = canvas.PanelMainMenu.SceneObject;
        // Waits for the panel to be open, on some frame after the click; the ActiveSelf check
        // below keeps the amount from being set again on later frames.
        if (_panel == "gameover" && Time.FrameCount > _frame && canvas.PanelGameOver.CurrentState == OskelPanel.State.Open)
        {
            var reward = canvas.PanelGameOver.SceneObject.Find("Reward")!;
            if (!reward.ActiveSelf)
            {
                reward.SetActive(true);
                reward.Find("Face")!.Find("Amount")!.GetComponent<Tilvo.Engine.UI.Text>()!.Value = "+50";
            }
        }
        // An exact match makes the clicks happen on one frame only.
        if (Time.FrameCount != _frame)
            return;
        switch (_panel)
        {
            case "game":
            // Same click as "game": the longer run is what lets the game reach its end.
            case "gameover":
                Click(menu.Find("Play")!);
                break;
            case "shop":
                Click(menu.Find("Shop")!);
                break;
            case "shopnext":
                Click(menu.Find("Shop")!);
                // Pressed in the same frame as Shop, without waiting for the panel to finish
                // opening.
                Click(canvas.PanelShop.SceneObject.Find("Right")!);
                break;
            case "settings":
                Click(menu.Find("Settings")!);
                break;
            case "menuwait":
                Click(menu.Find("DailyGems")!.Find("Claim")!.Find("Face")!);
                break;
            case "paused":
                Click(menu.Find("Play")!);
                GamePause.Instance!.Pause();
                break;
        }
    }

    /// <summary>
    /// Calls the button's handler directly, so no pointer position or hit test is involved. A
    /// missing button throws here.
    /// </summary>
    private static void Click(SceneObject button) => button.GetComponent<OskelButton>()!.OnPointerClick(default);
}
