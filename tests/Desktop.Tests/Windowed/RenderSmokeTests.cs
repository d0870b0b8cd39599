/*
 * Renders small scenes through a real desktop host and judges the result by the colours of chosen
 * pixels. A test builds a scene, hands it to a fresh engine through Loaded, runs a DesktopHost for
 * a few frames that leave a PNG behind, and reads that file back with Raylib. World points are
 * turned into pixels by the scene's own camera, so the size given to the projection has to match
 * the size of the picture. Interface and background are compared with exact colours through
 * AssertNear, while lit surfaces are held only to a hue through AssertDominant, because shading
 * changes their brightness.
 */
using System.Numerics;
using Raylib_cs;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Text;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;
using Xunit.Abstractions;
using Canvas = Tilvo.Engine.UI.Canvas;
using EngineColor = Tilvo.Engine.Color;
using RectTransform = Tilvo.Engine.UI.RectTransform;
using UiImage = Tilvo.Engine.UI.Image;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// Sharing one xunit collection keeps these tests from running in parallel with others of that
/// collection.
/// </summary>
[Collection(WindowCollection.Name)]
public class RenderSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The picture size when a test sets no Width or Height, and the size its world points are
    /// projected into. If the default window size changed, projected points would miss their
    /// targets, so the first test asserts 540 x 960 on the screenshot itself.
    /// </summary>
    private static readonly Vector2 ViewSize = new(540, 960);

    [WindowFact]
    public void Lit_cubes_and_the_interface_are_drawn_in_their_colours_where_they_belong_and_hidden_cubes_are_not()
    {
        WindowTestEnvironment.Require();
        var fixture = new FixtureScene();
        var engine = Loaded(fixture.Scene);
        string path = WindowedRun.ArtifactPath("render-smoke.png");
        // A picture left by an earlier run would satisfy the existence check below even if this
        // run wrote nothing.
        if (File.Exists(path))
            File.Delete(path);

        using var host = new DesktopHost(engine);
        int exit = WindowedRun.Wait(WindowedRun.Start(host,
            new DesktopRunOptions { Frames = 6, ScreenshotPath = path, Antialiasing = false, Title = "Tilvo render", PaintUi = WindowedRun.PaintUi() }), TimeSpan.FromSeconds(30));

        output.WriteLine($"Screenshot: {path}");
        Console.WriteLine($"Screenshot: {path}");
        // The exit code comes first, so a run that failed is reported as such and not as a missing
        // or wrong picture.
        Assert.Equal(DesktopHost.ExitOk, exit);
        Assert.True(File.Exists(path), "no screenshot was written");
        // The pixels live in native memory that the garbage collector does not free, hence the
        // unload in the finally block even when an assertion throws.
        var shot = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            AssertNear(FixtureScene.Background, Sample(shot, new Vector2(4, 4)), "background");
            // CoveredFraction looks at every fourth pixel both ways, 135 x 240 = 32400 samples
            // here, so more than 972 of them must differ from the background.
            Assert.True(CoveredFraction(shot, FixtureScene.Background) > 0.03, "the picture is (almost) only background");

            AssertDominant(Sample(shot, At(fixture, FixtureScene.RedAt)), r: true, g: false, b: false, "red cube");
            AssertDominant(Sample(shot, At(fixture, FixtureScene.GreenAt)), r: false, g: true, b: false, "green cube");
            AssertDominant(Sample(shot, At(fixture, FixtureScene.BlueAt)), r: false, g: false, b: true, "blue cube");
            // Magenta passes only if red and blue are both strong and green is weak, so either
            // colour alone fails.
            AssertDominant(Sample(shot, At(fixture, FixtureScene.SwappedAt)), r: true, g: false, b: true, "cube with the swapped material");
            // Where a cube must not be drawn, the exact background is expected; a dominance check
            // could not tell an absent cube from a dark one.
            AssertNear(FixtureScene.Background, Sample(shot, At(fixture, FixtureScene.DisabledAt)), "disabled renderer");
            AssertNear(FixtureScene.Background, Sample(shot, At(fixture, FixtureScene.InactiveAt)), "inactive object");

            // Lit, not flat: the top and the front of one cube face the light differently.
            var top = Sample(shot, At(fixture, FixtureScene.GreenAt + new Vector3(0, 0.5f, 0)));
            var front = Sample(shot, At(fixture, FixtureScene.GreenAt + new Vector3(0, 0, -0.5f)));
            // X, Y and Z hold red, green and blue from 0 to 255, so Y is the channel that carries
            // the shade of a green cube.
            Assert.True(MathF.Abs(top.Y - front.Y) >= 15, $"top {top} and front {front} of the green cube are shaded alike");

            // Where the fixture's layout puts the interface in a 540 x 960 view (see FixtureScene).
            foreach (var p in new Vector2[] { new(55, 760), new(485, 760), new(270, 757), new(270, 905), new(60, 612) })
                AssertNear(FixtureScene.PanelColor, Sample(shot, p), $"panel at {p}");
            // The 5 x 5 patch covers x 41 to 45 and y 601 to 605. A square corner would fill it
            // with the panel's colour, while (60, 612) above is already inside the panel.
            AssertNear(FixtureScene.Background, Sample(shot, new Vector2(43, 603)), "rounded corner of the panel");
            AssertNear(FixtureScene.Background, Sample(shot, new Vector2(270, 590)), "just above the panel");
            foreach (var p in new Vector2[] { new(150, 840), new(390, 840), new(270, 800) })
                AssertNear(FixtureScene.ButtonColor, Sample(shot, p), $"button at {p}");
            // The rectangle is more than a search area: AssertInk also expects the text to be
            // centred in it, here around (270, 670).
            AssertInk(shot, new Rectangle(60, 615, 420, 110), FixtureScene.TitleColor, "title");
            AssertInk(shot, new Rectangle(130, 790, 280, 100), FixtureScene.LabelColor, "button label");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    // The world reaches the window's edges whatever its shape: cubes beyond the column's own picture show beside it
    // (or above it) in their colours, a backdrop that covers the screen dims the whole window, the panel keeps its
    // place in the column, and what the interface lays out past the column is cut at its edges.
    [WindowTheory]
    [InlineData(1200, 540)]
    [InlineData(480, 1000)]
    public void A_window_of_any_shape_shows_the_world_to_its_edges_and_the_interface_in_its_column(int width, int height)
    {
        WindowTestEnvironment.Require();
        var fixture = new FixtureScene();
        // Which of these cubes falls outside the column depends on the window's shape, so the loop
        // further down picks the ones that count and demands at least one.
        var beyond = new (string Name, Vector3 At, EngineColor Color)[]
        {
            ("left", new(-5, 0, 0), FixtureScene.Red), ("right", new(5, 0, 0), FixtureScene.Blue), ("above", new(0, 5.5f, 10), FixtureScene.Green),
        };
        foreach (var (name, at, color) in beyond)
            fixture.Cube(name, at, color);
        var dim = fixture.Interface.CreateChild("Dim");
        dim.AddComponent<RectTransform>().Stretch();
        var dimImage = dim.AddComponent<UiImage>();
        // Black at half opacity leaves half of whatever lies behind it, which is the value
        // computed as dimmed below.
        dimImage.Color = new EngineColor(0, 0, 0, 0.5f);
        dimImage.HitTarget = false;
        dimImage.CoversScreen = true;
        // First among its siblings, the backdrop is painted before the panel, which is later
        // expected at its full, undimmed colour.
        dim.SetSiblingIndex(0);
        var strip = fixture.Interface.CreateChild("Strip");
        // 6000 reference units against a column of 1080 make the strip run far past both sides, so
        // that the cut at the edges can be seen.
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(6000, 80), new Vector2(0, -100));
        strip.AddComponent<UiImage>().Color = FixtureScene.Magenta;
        var engine = Loaded(fixture.Scene);
        string path = WindowedRun.ArtifactPath($"render-window-{width}x{height}.png");
        using var host = new DesktopHost(engine);

        int exit = WindowedRun.Wait(WindowedRun.Start(host, new DesktopRunOptions
        {
            Width = width, Height = height, Frames = 4, ScreenshotPath = path, Antialiasing = false, Audio = false,
            Title = "Tilvo shapes", PaintUi = WindowedRun.PaintUi(),
        }), TimeSpan.FromSeconds(30));

        Assert.Equal(DesktopHost.ExitOk, exit);
        output.WriteLine($"Screenshot: {path}");
        // Read after the run, so the positions below come from the layout the host used for this
        // window and not from numbers repeated here.
        var layout = host.Layout;
        var column = layout.Column;
        var shot = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var dimmed = FixtureScene.Background * new EngineColor(0.5f, 0.5f, 0.5f);
            // An inset of 2 pixels keeps the 5 x 5 patch just inside: at (2, 2) it covers 0 to 4,
            // at width - 3 it covers width - 5 to width - 1.
            foreach (var corner in new Vector2[] { new(2, 2), new(width - 3, 2), new(2, height - 3), new(width - 3, height - 3) })
                AssertNear(dimmed, Sample(shot, corner), $"sky at the window's corner {corner}");

            int seenBeyond = 0;
            foreach (var (name, at, color) in beyond)
            {
                // The point is projected twice: into a picture of the column's size alone, to
                // learn whether the column would show it anyway, and into the whole world view
                // with its height scale, to find the pixel to sample.
                Assert.True(fixture.Camera.TryWorldToView(at, column.Size, out var alone));
                Assert.True(fixture.Camera.TryWorldToView(at, layout.World.Size, out var p, layout.WorldHeightScale));
                bool besideTheColumn = !new ViewRect(0, 0, column.Width, column.Height).Contains(alone);
                // Only a cube outside the column's own picture yet inside the window proves
                // anything. The margin of 3 keeps the sampled patch off the border, where Sample
                // would repeat edge pixels.
                if (!besideTheColumn || !new ViewRect(3, 3, width - 6, height - 6).Contains(p))
                    continue;
                Assert.False(column.Contains(p), $"the {name} cube lands in the column at {p}");
                var c = color;
                // The cubes are seen through the backdrop at about half brightness. The ratio in
                // AssertDominant is unaffected by halving, but its floor of 60 still has to be
                // met.
                AssertDominant(Sample(shot, p), r: c.R > 0.5f, g: c.G > 0.5f, b: c.B > 0.5f, $"the {name} cube beyond the column at {p}");
                seenBeyond++;
            }
            // Without this count the loop could skip all the cubes and the test would pass having
            // checked none.
            Assert.True(seenBeyond > 0, "no cube lies beyond the column's own picture in this window");

            // The panel's middle in a 540 x 960 view, and the strip's in reference units, scaled to this column.
            AssertNear(FixtureScene.PanelColor, Sample(shot, new Vector2(column.X + column.Width / 2, column.Y + 760 * column.Width / 540)), "panel in the column");
            // The strip starts 100 units below the top and is 80 high, so its middle is at 140; in
            // a column 540 pixels wide that is 70 pixels down.
            float stripY = column.Y + 140 * column.Width / 1080;
            AssertNear(FixtureScene.Magenta, Sample(shot, new Vector2(column.X + column.Width / 2, stripY)), "strip in the column");
            // With no room beside the column, a point 10 pixels outside would be clamped by Sample
            // onto the column's edge and read the strip itself.
            if (column.X >= 20)
            {
                // The dimmed background is expected here, so the strip must end at the column
                // while the backdrop goes on.
                AssertNear(dimmed, Sample(shot, new Vector2(column.X - 10, stripY)), "strip left of the column");
                AssertNear(dimmed, Sample(shot, new Vector2(column.X + column.Width + 10, stripY)), "strip right of the column");
            }
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    // Seen from above, a box shows its top; drawn with the wrong faces left out it would show the inside of its bottom.
    [WindowFact]
    public void Boxes_show_their_outside_from_above_whether_or_not_their_placement_mirrors()
    {
        WindowTestEnvironment.Require();
        var scene = new Scene("Faces");
        var cameraObject = scene.Create("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 6, -4);
        // Tilted 55 degrees down from a height of 6, the view meets the ground about 6 / tan 55 =
        // 4.2 further on, near z = 0.2, where the boxes stand.
        cameraObject.Transform.LocalEulerAngles = new Vector3(55, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = FixtureScene.Background;
        scene.Create("Sun").AddComponent<DirectionalLight>().Ambient = new EngineColor(0.5f, 0.5f, 0.5f);
        // Only the top is red; the remaining faces are blue or green, so a red sample cannot come
        // from any other side.
        var box = MeshBuilder.Box(Vector3.One, new BoxFaceColors(FixtureScene.Red, FixtureScene.Blue, FixtureScene.Green, FixtureScene.Green, FixtureScene.Green, FixtureScene.Green));
        // A negative scale on one axis reverses the winding of the triangles, and on two axes
        // restores it. The three rows thus cover normal, reversed and twice reversed winding.
        var placements = new (string Name, Vector3 At, Vector3 Scale)[]
        {
            ("plain", new Vector3(-2.4f, 0, 0), Vector3.One),
            ("mirrored in x", new Vector3(0, 0, 0), new Vector3(-1, 1, 1)),
            ("mirrored in x and z", new Vector3(2.4f, 0, 0), new Vector3(-1, 1, -1)),
        };
        foreach (var (name, at, scale) in placements)
        {
            var obj = scene.Create(name);
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalScale = scale;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            // White leaves the hue to the colours stored in the mesh's faces.
            renderer.Material = new Tilvo.Engine.Rendering.Material(EngineColor.White, name);
        }
        var engine = Loaded(scene);
        string path = WindowedRun.ArtifactPath("render-faces.png");

        using var host = new DesktopHost(engine);
        int exit = WindowedRun.Wait(WindowedRun.Start(host,
            new DesktopRunOptions { Frames = 3, ScreenshotPath = path, Antialiasing = false, Title = "Tilvo faces", Audio = false }), TimeSpan.FromSeconds(30));

        Assert.Equal(DesktopHost.ExitOk, exit);
        var shot = Raylib.LoadImage(path);
        try
        {
            foreach (var (name, at, _) in placements)
            {
                // The box is one unit high and none of the scales changes y, so the middle of the
                // top is 0.5 above the position in all three cases.
                Assert.True(camera.TryWorldToView(at + new Vector3(0, 0.5f, 0), ViewSize, out var top), $"{name} is behind the camera");
                AssertDominant(Sample(shot, top), r: true, g: false, b: false, $"top of the box {name}");
            }
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    // The meshes are drawn in batches of a few thousand vertices: a frame with more fills and draws more than one,
    // and a mesh larger than a whole batch makes it grow. Every box of a grid past the first batch shows, and so does
    // one mesh of more vertices than a batch starts with.
    [WindowFact]
    public void Meshes_past_one_batch_and_a_mesh_larger_than_a_batch_are_all_drawn()
    {
        WindowTestEnvironment.Require();
        var scene = new Scene("Many");
        var cameraObject = scene.Create("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 30, 0);
        // Looking straight down, the camera sees the boxes' tops as a flat grid.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = FixtureScene.Background;
        scene.Create("Sun").AddComponent<DirectionalLight>().Ambient = new EngineColor(0.5f, 0.5f, 0.5f);
        var cube = MeshBuilder.Cube();
        const int side = 15;
        // Integer division and remainder turn the index into a column and a row, centred on the
        // origin: 0 gives (-8.4, 0, -8.4), 112 gives (0, 0, 0) and 224 gives (8.4, 0, 8.4).
        Vector3 Cell(int i) => new((i % side - side / 2) * 1.2f, 0, (i / side - side / 2) * 1.2f);
        for (int i = 0; i < side * side; i++)
        {
            var obj = scene.Create("Box" + i);
            obj.Transform.LocalPosition = Cell(i);
            // At a spacing of 1.2 this leaves gaps of 0.4 between boxes and puts their tops at y =
            // 0.4, the height sampled below.
            obj.Transform.LocalScale = new Vector3(0.8f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = cube;
            // The last box alone is red, so its sample shows that the end of the draw list
            // arrived, and with its own material.
            renderer.Material = new Tilvo.Engine.Rendering.Material(i == side * side - 1 ? FixtureScene.Red : FixtureScene.Green, "box");
        }
        // Two hundred and fifty small boxes in one mesh, in a row beyond the grid.
        var builder = new MeshBuilder("Large");
        // The centres run from x = -9 to 8.928, and box 125 sits at x = 0, the place sampled
        // later.
        for (int i = 0; i < 250; i++)
            builder.AddBox(new Vector3(-9 + i * 0.072f, 0, 0), new Vector3(0.06f, 0.5f, 1.5f), FixtureScene.Blue);
        var large = scene.Create("Large");
        large.Transform.LocalPosition = new Vector3(0, 0, -11);
        large.AddComponent<MeshRenderer>().Mesh = builder.Build();
        // Guards the premise of the test: a mesh that no longer passed 4096 vertices would leave
        // the growing of a batch untried while the picture stayed right.
        Assert.True(large.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 4096);

        var engine = Loaded(scene);
        string path = WindowedRun.ArtifactPath("render-many.png");
        using var host = new DesktopHost(engine);
        int exit = WindowedRun.Wait(WindowedRun.Start(host,
            new DesktopRunOptions { Frames = 3, ScreenshotPath = path, Antialiasing = false, Title = "Tilvo many", Audio = false }), TimeSpan.FromSeconds(30));

        Assert.Equal(DesktopHost.ExitOk, exit);
        var shot = Raylib.LoadImage(path);
        try
        {
            // The first box, the middle one (112) and the last green one (223); the red box 224 is
            // checked separately.
            foreach (int i in new[] { 0, side * side / 2, side * side - 2 })
            {
                Assert.True(camera.TryWorldToView(Cell(i) + new Vector3(0, 0.4f, 0), ViewSize, out var at), $"box {i} is behind the camera");
                AssertDominant(Sample(shot, at), r: false, g: true, b: false, $"box {i}");
            }
            Assert.True(camera.TryWorldToView(Cell(side * side - 1) + new Vector3(0, 0.4f, 0), ViewSize, out var last));
            AssertDominant(Sample(shot, last), r: true, g: false, b: false, "the last box");
            Assert.True(camera.TryWorldToView(new Vector3(0, 0.25f, -11), ViewSize, out var row));
            AssertDominant(Sample(shot, row), r: false, g: false, b: true, "the large mesh");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    // Seen across a letter's stem: the background, then the rim in its colour about as wide as asked, then the
    // letter in its own; never the letter straight against the background. The game's font draws the rim from its
    // atlas in one pass, the built-in font as copies of the text; both must look the same.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outlined_text_shows_its_letters_ringed_by_a_rim_of_its_width(bool gameFont)
    {
        WindowTestEnvironment.Require();
        var rim = EngineColor.FromBytes(20, 30, 90);
        var scene = new Scene("Outline");
        scene.Create("Camera").AddComponent<Camera>().BackgroundColor = FixtureScene.Background;
        var canvas = scene.Create("Interface");
        canvas.AddComponent<Canvas>();
        var label = canvas.CreateChild("Label");
        // 600 x 400 reference units in the middle: 300 x 200 view pixels at the scale of a 540 x 960 view.
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        var text = label.AddComponent<Tilvo.Engine.UI.Text>();
        text.Value = "HI";
        text.FontSize = 300;
        text.Color = EngineColor.White;
        text.OutlineColor = rim;
        // At half scale in a 540 pixel wide view, 12 units become 6 pixels, the middle of the
        // range accepted for a rim below.
        text.OutlineWidth = 12;
        var engine = Loaded(scene);
        string path = WindowedRun.ArtifactPath($"render-outline-{(gameFont ? "atlas" : "built-in")}.png");
        // Null leaves the choice of font to PaintUi; the lookup built without a font is the
        // built-in case.
        var font = gameFont ? null : new FontLookup(null, FromOverride: false, []);
        using var host = new DesktopHost(engine);
        int exit = WindowedRun.Wait(WindowedRun.Start(host,
            new DesktopRunOptions { Frames = 3, ScreenshotPath = path, Antialiasing = false, Title = "Tilvo outline", Audio = false, PaintUi = WindowedRun.PaintUi(font) }), TimeSpan.FromSeconds(30));

        Assert.Equal(DesktopHost.ExitOk, exit);
        var shot = Raylib.LoadImage(path);
        try
        {
            int letters = 0;
            var runs = new List<int>();
            int run = 0;
            // Holds the last recognised kind: b for background, r for rim, w for letter. The scan
            // starts left of the label, which spans x 120 to 420, hence b.
            char last = 'b';
            for (int x = 100; x < 440; x++)
            {
                // Row 445 is 35 pixels above the middle of the view, high enough to cross the H's
                // stems and not its bar.
                var c = Raylib.GetImageColor(shot, x, 445);
                var v = new Vector4(c.R, c.G, c.B, 255);
                // Pixels blended between two colours match none within 40 and become '?'. They are
                // skipped without touching last or run, so a soft edge neither breaks a rim nor
                // adds to its width.
                char kind = Distance(v, EngineColor.White) <= 40 ? 'w' : Distance(v, rim) <= 40 ? 'r' : Distance(v, FixtureScene.Background) <= 40 ? 'b' : '?';
                if (kind == '?')
                    continue;
                // Because blended pixels are skipped, this also catches a letter that fades into
                // the background without a rim.
                Assert.False((last, kind) is ('b', 'w') or ('w', 'b'), $"at x {x} a letter meets the background with no rim between");
                if (kind == 'w' && last != 'w')
                    letters++;
                if (kind == 'r')
                    run++;
                else if (run > 0)
                {
                    // A rim is recorded once another recognised colour follows it; one still open
                    // at the end of the row is not recorded.
                    runs.Add(run);
                    run = 0;
                }
                last = kind;
            }
            // Above the H's bar: its two stems and the I's, each with a rim on both sides.
            Assert.Equal(3, letters);
            // Three stems with two sides each give six rims. Two neighbouring rims that ran
            // together would count as one and leave too few.
            Assert.True(runs.Count >= 6, $"rims of {string.Join(", ", runs)} pixels");
            Assert.All(runs, r => Assert.InRange(r, 4, 9));
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// The scene is loaded before the engine reaches a host, so the first frame already has it. A
    /// fixed seed and a data folder with a new name for each engine keep runs repeatable and apart
    /// from one another's saved data.
    /// </summary>
    private static GameEngine Loaded(Scene scene)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataFolder = Path.Combine(Path.GetTempPath(), "tilvo-window-" + Guid.NewGuid().ToString("N")) });
        engine.Scenes.LoadNow(scene);
        return engine;
    }

    /// <summary>
    /// Gives the pixel of a world point, valid only for a 540 x 960 picture. A point behind the
    /// camera has no pixel and fails the test here.
    /// </summary>
    private static Vector2 At(FixtureScene fixture, Vector3 world)
    {
        Assert.True(fixture.Camera.TryWorldToView(world, ViewSize, out var p), $"{world} is behind the camera");
        return p;
    }

    // Mean of a 5 x 5 patch, so one edge pixel cannot decide.
    private static Vector4 Sample(Image image, Vector2 at)
    {
        var sum = Vector4.Zero;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                // Clamping makes a point outside the picture read the nearest edge pixels without
                // an error, so callers must see to it that their point is inside.
                int x = Math.Clamp((int)at.X + dx, 0, image.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, image.Height - 1);
                var c = Raylib.GetImageColor(image, x, y);
                sum += new Vector4(c.R, c.G, c.B, c.A);
                n++;
            }
        }
        return sum / n;
    }

    private static double CoveredFraction(Image image, EngineColor background)
    {
        int covered = 0, total = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Fewer than 13 steps of difference in the worst channel still count as
                // background, which lets slight rounding pass.
                if (Distance(new Vector4(c.R, c.G, c.B, 255), background) > 12)
                    covered++;
                total++;
            }
        }
        return (double)covered / total;
    }

    // Text shows as pixels at its full colour (a blur has few), as wide as a word and centred in its rect as aligned.
    private static void AssertInk(Image image, Rectangle rect, EngineColor ink, string what)
    {
        int count = 0;
        // The extremes start reversed so that the first matching pixel sets all four. If none
        // matches, the fraction is 0 and the next assertion fails before they are used.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (int x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Distance(new Vector4(c.R, c.G, c.B, 255), ink) > 24)
                    continue;
                count++;
                (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
            }
        }
        // For the title's 420 x 110 rectangle the bounds mean more than 1386 and fewer than 27720
        // pixels: the lower one rejects missing or blurred text, the upper one a filled area.
        double fraction = (double)count / (rect.Width * rect.Height);
        Assert.True(fraction is > 0.03 and < 0.6, $"{what}: {fraction:P1} of its rect {rect} is in its colour {ink}");
        var middle = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        var expected = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Assert.True(MathF.Abs(middle.X - expected.X) <= 12 && MathF.Abs(middle.Y - expected.Y) <= 16,
            $"{what}: the text's ink spans x {minX}..{maxX}, y {minY}..{maxY}, not centred in {rect}");
        // A fifth of the rectangle, 84 pixels for the title, rules out a single glyph or speck
        // that happens to be centred.
        Assert.True(maxX - minX >= rect.Width / 5, $"{what}: the text's ink is only {maxX - minX} pixels wide");
    }

    /// <summary>
    /// Allows 6 steps of 255 in each channel, which suits flat, unlit colours only.
    /// </summary>
    private static void AssertNear(EngineColor expected, Vector4 actual, string what) =>
        Assert.True(Distance(actual, expected) <= 6, $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// Checks hue and not brightness: the weakest expected channel must reach 60 and 2.5 times the
    /// strongest unexpected one. Channels that do not belong to a side are replaced by 255 or 0 so
    /// they cannot decide it. For red and blue, (200, 40, 180) compares 180 with 100 and passes;
    /// for red, (100, 50, 30) compares 100 with 125 and fails.
    /// </summary>
    private static void AssertDominant(Vector4 c, bool r, bool g, bool b, string what)
    {
        float high = MathF.Min(r ? c.X : 255, MathF.Min(g ? c.Y : 255, b ? c.Z : 255));
        float low = MathF.Max(r ? 0 : c.X, MathF.Max(g ? 0 : c.Y, b ? 0 : c.Z));
        Assert.True(high >= 60 && high >= 2.5f * low, $"{what}: colour {c} is not the expected hue");
    }

    /// <summary>
    /// The largest difference in any one of red, green and blue, in steps of 255, with the expected
    /// colour scaled up from 0..1. Alpha is ignored, so the value callers put in W has no effect.
    /// </summary>
    private static float Distance(Vector4 actual, EngineColor expected) =>
        MathF.Max(MathF.Abs(actual.X - expected.R * 255), MathF.Max(MathF.Abs(actual.Y - expected.G * 255), MathF.Abs(actual.Z - expected.B * 255)));
}
