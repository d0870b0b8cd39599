using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

/// <summary>A 1080 x 1920 view in the middle of a landscape screen 4000 pixels wide, as a column in a wide window.</summary>
public class ScreenCoverTests
{
    private static readonly UiRect Screen = new(-1460, 0, 4000, 1920);

    private static UiFixture Fixture()
    {
        var f = new UiFixture();
        f.Ui.SetViewSize(1080, 1920, Screen);
        f.Probe(f.Box("under", 0, 0, 1080, 1920));
        var backdrop = f.Box("backdrop", 100, 100, 400, 400);
        backdrop.GetComponent<Image>()!.CoversScreen = true;
        f.Probe(backdrop);
        f.ChildBox("child", backdrop, 20, 30, 50, 60);
        f.Probe(f.Box("over", 600, 600, 200, 200));
        return f.Load();
    }

    [Fact]
    public void A_covering_graphic_draws_over_the_whole_screen_unclipped_while_its_children_and_the_rest_keep_their_rects()
    {
        var f = Fixture();

        var commands = f.Ui.BuildDrawList().Commands.ToArray();

        Assert.Equal(
            [
                (new UiRect(0, 0, 1080, 1920), false),
                (Screen, true),
                (new UiRect(120, 130, 50, 60), false),
                (new UiRect(600, 600, 200, 200), false),
            ],
            commands.Select(c => (c.Rect, c.Unclipped)).ToArray());
    }

    // Screen points beside the view (negative, past its width), on the view, and off the screen altogether.
    [Theory]
    [InlineData(-1000, 500, "backdrop")]
    [InlineData(2500, 1900, "backdrop")]
    [InlineData(900, 50, "backdrop")]       // in the view, away from the backdrop's own rect: it covers what lies beneath
    [InlineData(700, 700, "over")]          // what is drawn later stays on top of it
    [InlineData(-1500, 500, "")]            // off the screen
    public void A_covering_graphic_takes_presses_anywhere_on_the_screen_below_what_lies_over_it(float x, float y, string expected)
    {
        var f = Fixture();

        f.Tap(x, y);

        string[] heard = expected.Length == 0 ? [] : [$"{expected}.press", $"{expected}.release", $"{expected}.click"];
        Assert.Equal(heard, f.Journal);
    }

    [Fact]
    public void A_view_set_without_a_screen_is_its_own_screen_and_a_screen_without_size_is_refused()
    {
        var f = Fixture();

        f.Ui.SetViewSize(540, 960);

        Assert.Equal(new UiRect(0, 0, 540, 960), f.Ui.Screen);
        Assert.Equal(new UiRect(0, 0, 540, 960), f.Ui.BuildDrawList().Commands[1].Rect);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Ui.SetViewSize(540, 960, new UiRect(0, 0, 0, 960)));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Ui.SetViewSize(540, 960, new UiRect(float.NaN, 0, 540, 960)));
        Assert.Equal(new UiRect(0, 0, 540, 960), f.Ui.Screen);
    }
}
