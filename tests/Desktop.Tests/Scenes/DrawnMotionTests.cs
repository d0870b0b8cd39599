using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// What the window draws between two steps, over whole runs of the game scene played by the bot: resets, a continue,
/// tiles and trees taken from their pools, gems picked up. Whatever jumps is drawn where it lands; only motion is blended.
/// </summary>
[Collection("GameState")]
public sealed class DrawnMotionTests : IDisposable
{
    // The fastest motion of the playfield, the hero's fall late in its two seconds, is 0.6 units a step; a jump is
    // a path's length or more.
    private const float MaxHalfStep = 0.5f;

    public DrawnMotionTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    [Theory]
    [InlineData(PathKind.Classic, 7)]
    [InlineData(PathKind.Open, 5)]
    public void Nothing_drawn_half_way_through_a_step_is_far_from_where_the_step_left_it_and_the_running_hero_is_blended(PathKind path, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        var options = new LaunchOptions { Path = path, Autoplay = true, Seed = seed, Scene = "Game" };
        TilvoApp.RegisterScenes(host.Engine, options);
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options));
        host.Step();
        var bot = TilvoApp.FindBot(host.Engine)!;
        var game = GameManager.Instance!;
        var hero = game.PlayerController.Transform;
        int ends = 0, continues = 0, resets = 0, endedAt = -1;
        GameManager.OnEndGame += () => { ends++; endedAt = host.Engine.Time.FrameCount; };
        GameManager.OnContinueGame += () => continues++;
        GameManager.OnResetGame += () => resets++;
        var between = new RenderList();
        var left = new RenderList();
        var problems = new List<string>();
        int heroBlended = 0;

        for (int step = 0; step < 60 * 60 * 10 && bot.Runs < 4; step++)
        {
            // The first run goes on once, after a short fall, before the bot goes back to the menu.
            if (ends == 1 && continues == 0 && host.Engine.Time.FrameCount == endedAt + 20)
                game.ContinueGame();
            host.Step();
            between.Collect(host.Engine, 0.5f);
            left.Collect(host.Engine);
            for (int i = 0; i < left.Count && problems.Count < 5; i++)
            {
                var gap = Vector3.Distance(between.Items[i].World.Translation, left.Items[i].World.Translation);
                if (gap > MaxHalfStep)
                    problems.Add($"step {host.Engine.Time.FrameCount}: a {between.Items[i].Mesh.Name} is drawn {gap:0.##} from where it is");
            }
            if (Vector3.Distance(hero.GetDrawnWorld(0.5f).Translation, hero.Position) > 0.01f)
                heroBlended++;
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(bot.Runs >= 4 && continues == 1 && resets >= 3, $"{bot.Runs} runs, {continues} continues, {resets} resets");
        Assert.True(heroBlended > 600, $"the hero was blended in {heroBlended} steps");
    }
}
