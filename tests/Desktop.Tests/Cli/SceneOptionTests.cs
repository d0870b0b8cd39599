/*
 * Checks that TilvoApp.CheckScene returns null when no scene or an existing one is named, and
 * otherwise a message listing "Game"; case matters, so "game" is refused.
 */
using Tilvo.Desktop.Cli;

namespace Tilvo.Desktop.Tests.Cli;

public class SceneOptionTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("Startup", true)]
    [InlineData("Game", true)]
    [InlineData("TestGameServices", true)]
    [InlineData("TestAds", true)]
    [InlineData("game", false)]
    [InlineData("Nope", false)]
    public void Only_scenes_that_exist_can_be_named_to_start_in(string? scene, bool accepted)
    {
        string? problem = TilvoApp.CheckScene(new LaunchOptions { Scene = scene });
        Assert.Equal(accepted, problem is null);
        if (!accepted)
            Assert.Contains("Game", problem);
    }
}
