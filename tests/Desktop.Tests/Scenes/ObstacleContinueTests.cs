using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Scenes;

[Collection("GameState")]
public sealed class ObstacleContinueTests : IDisposable
{
    public ObstacleContinueTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    // The obstacles of the real scene are wide enough that the hero strikes one from the tile before it, so a
    // continued run starts on a free tile instead of inside the obstacle.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_continued_after_an_obstacle_hit_goes_on_from_a_free_tile(int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        TilvoApp.RegisterScenes(host.Engine, new LaunchOptions { Path = PathKind.Open, Seed = seed });
        host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        host.Step(120);
        var game = GameManager.Instance!;
        var hero = game.PlayerController;
        int crashes = 0;
        GameManager.OnEndGame += () => crashes++;

        // Running straight along +X until something is in the way; a fall off the band would be a different test.
        game.StartGame();
        Assert.True(host.StepUntil(() => crashes > 0, 60 * 120), "no obstacle in two minutes");
        float heightAtCrash = hero.Transform.Position.Y;
        host.Step(2);
        Assert.True(hero.Transform.Position.Y > heightAtCrash, "the hero was thrown by an obstacle, not dropped");
        host.Step(150); // the throw plays out, as it does behind the game-over panel

        // A hero put back inside the obstacle touches it in the very next step; later on, the turn that continuing
        // makes may run it into a neighbouring obstacle, which is play, not this fault.
        game.ContinueGame();
        host.Step(1);
        Assert.Equal(1, crashes);
        Assert.True(hero.IsMoving);
    }
}
