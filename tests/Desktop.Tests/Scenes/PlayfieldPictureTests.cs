/*
 * Steps the game scene headless and checks where things are drawn, by world position and by
 * projection into the picture. The first test collects the render list after each step and matches
 * gems and hero against tiles by mesh, through the opening, a run and a reset. The second lets the
 * bot run on the open path and projects the corners of settled tiles through the camera of the
 * collected list. Static game state is reset around each test, as the scene publishes itself
 * through singletons.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Content.Art;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>What the real scene puts in front of the player, read from the render list the window draws.</summary>
[Collection("GameState")]
public sealed class PlayfieldPictureTests : IDisposable
{
    private static readonly Vector2 ViewSize = new(540, 960);
    /// <summary>
    /// Holds the meshes of all heroes, so the drawn hero is found whichever one is selected.
    /// </summary>
    private static readonly HashSet<Mesh> HeroMeshes = HeroModels.All.Select(h => h.Mesh).ToHashSet();

    public PlayfieldPictureTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void From_the_first_frame_and_after_a_reset_the_hero_and_every_gem_stand_on_a_shown_tile(PathKind path)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 4, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = path });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        var game = GameManager.Instance!;
        int ends = 0;
        GameManager.OnEndGame += () => ends++;
        var list = new RenderList();

        // Takes one picture of the current state without stepping. A gem must lie above a tile by
        // more than 0 and less than 0.5: over a tile at height 0, a gem at 0.3 passes and one at
        // 0.5 fails. Single also fails the look if no hero, or more than one, is drawn.
        void Look(string when, bool heroOnItsTile)
        {
            list.Collect(host.Engine);
            var tiles = Positions(list, PropModels.Tile);
            Assert.True(tiles.Count > 0, $"{when}: a frame with no tile in it");
            foreach (var gem in Positions(list, PropModels.Gem))
                Assert.True(tiles.Any(t => Over(gem, t) && gem.Y - t.Y is > 0 and < 0.5f), $"{when}: a gem hangs at {gem}");
            if (heroOnItsTile)
            {
                var hero = Positions(list, HeroMeshes).Single();
                Assert.True(tiles.Any(t => Over(hero, t) && MathF.Abs(hero.Y - t.Y) < 1e-3f), $"{when}: the hero is not on a tile at {hero}");
            }
        }

        host.Step(1);
        Look("frame 1", heroOnItsTile: true);
        for (int i = 2; i <= 180; i++)
        {
            host.Step(1);
            Look($"frame {i}", heroOnItsTile: true);
        }
        // Laid and at rest: one level floor, without steps between neighbours.
        list.Collect(host.Engine);
        Assert.All(Positions(list, PropModels.Tile), t => Assert.Equal(0f, t.Y, 1e-4f));

        game.StartGame();
        for (int i = 0; i < 150 && ends == 0; i++)
        {
            host.Step(1);
            // During the run the hero may be falling, so only tiles and gems are checked; the loop
            // stops once the run has ended.
            Look($"running, frame {i}", heroOnItsTile: false);
        }
        // A run that outlasts the 150 frames is ended by hand, so the reset below follows an ended
        // run either way.
        if (ends == 0)
            game.EndGame();
        host.Step(60);

        // As the game-over panel's menu button does between two frames: the next frame drawn is the reset's.
        game.ResetGame();
        // No step comes between the reset and this look, so ResetGame itself must have put tiles,
        // gems and hero in place.
        Look("the reset's frame", heroOnItsTile: true);
        for (int i = 1; i <= 120; i++)
        {
            host.Step(1);
            Look($"{i} frames after the reset", heroOnItsTile: true);
        }
    }

    [Fact]
    public void On_the_open_path_the_band_stays_whole_in_the_picture_while_the_camera_trails_the_running_hero()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 2, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = PathKind.Open, Autoplay = true, Seed = 2 });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        var hero = GameManager.Instance!.PlayerController;
        var pathRoot = host.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "Path");
        var tiles = new List<PathElement>();
        var list = new RenderList();
        int runningFrames = 0;

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step(1);
            // Frames in which the hero stands still are neither checked nor counted.
            if (!hero.IsMoving)
                continue;
            runningFrames++;
            list.Collect(host.Engine);
            var camera = list.Camera!;
            pathRoot.GetComponentsInChildren(tiles);
            foreach (var tile in tiles)
            {
                var block = tile.SceneObject.Find("Block")!.Transform;
                // A tile counts as laid only while it is active and its block sits exactly at its
                // local origin.
                if (!tile.IsActive || block.LocalPosition != Vector3.Zero)
                    continue; // still rising, or leaving behind the hero
                var centre = block.Position;
                // The corners lie half a unit from the centre along X and Z: a block at (2, 0, 3)
                // gives X 1.5 and 2.5, Z 2.5 and 3.5.
                foreach (var corner in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) })
                {
                    Assert.True(camera.TryWorldToView(centre + corner, ViewSize, out var p));
                    Assert.True(p.X >= 0 && p.X <= ViewSize.X && p.Y >= 0 && p.Y <= ViewSize.Y,
                        $"frame {frame}: the corner {centre + corner} of a laid tile is outside the picture at {p}");
                }
            }
        }
        // Without this the test could pass with hardly a tile checked: of the 2400 frames, more
        // than 1200 must have been running ones.
        Assert.True(runningFrames > 60 * 20, $"the bot ran for {runningFrames} frames only");
    }

    /// <summary>
    /// Compares X and Z only, leaving height to the caller. The edges count, so a thing at X 2.5 is
    /// over the tiles at 2 and at 3.
    /// </summary>
    private static bool Over(Vector3 thing, Vector3 tile) => MathF.Abs(thing.X - tile.X) <= 0.5f && MathF.Abs(thing.Z - tile.Z) <= 0.5f;

    private static List<Vector3> Positions(RenderList list, Mesh mesh) => Positions(list, new HashSet<Mesh> { mesh });

    /// <summary>
    /// Gathers the world translation of each drawn item whose mesh is in the set, in list order;
    /// nothing drawn gives an empty list.
    /// </summary>
    private static List<Vector3> Positions(RenderList list, IReadOnlySet<Mesh> meshes)
    {
        var found = new List<Vector3>();
        foreach (ref readonly var item in list.Items)
        {
            if (meshes.Contains(item.Mesh))
                found.Add(item.World.Translation);
        }
        return found;
    }
}
