using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class CanvasScaleTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]      // the reference itself
    [InlineData(540, 960, 0.5f, 0.5f)]      // the default window: half in both directions
    [InlineData(2160, 3840, 0.3f, 2f)]      // same shape, any match
    [InlineData(1080, 1080, 0f, 1f)]        // match 0 follows the width only
    [InlineData(1080, 1080, 1f, 0.5625f)]   // match 1 follows the height only
    [InlineData(1080, 1080, 0.5f, 0.75f)]   // geometric mean of 1 and 0.5625, not the arithmetic 0.78125
    [InlineData(2160, 960, 0.5f, 1f)]       // twice as wide, half as tall: the halves cancel
    [InlineData(1080, 1080, 2f, 0.5625f)]   // match above 1 is taken as 1
    [InlineData(1080, 1080, -1f, 1f)]       // below 0 as 0
    [InlineData(0, 960, 0.5f, 0f)]          // a minimised view scales to nothing rather than to infinity
    public void Scale_blends_width_and_height_ratios_in_log_space(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(w, h), Reference, match), 4);
    }

    [Fact]
    public void Canvas_scale_follows_the_view_size_the_host_sets()
    {
        var f = new UiFixture(540, 960).Load();
        Assert.Equal(0.5f, f.Canvas.Scale, 5);
        f.Ui.SetViewSize(1080, 1080);
        f.Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(0.5625f, f.Canvas.Scale, 5);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    [InlineData(float.NaN, 960)]
    [InlineData(float.PositiveInfinity, 960)]
    public void A_view_without_a_positive_finite_size_is_refused_and_the_old_one_kept(float w, float h)
    {
        var f = new UiFixture(540, 960);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Ui.SetViewSize(w, h));
        Assert.Equal(new Vector2(540, 960), f.Ui.ViewSize);
    }

    [Fact]
    public void Settings_are_checked_where_they_are_made()
    {
        var canvas = new SceneObject("c").AddComponent<Canvas>();
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MatchWidthOrHeight = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 1920));
        canvas.MatchWidthOrHeight = 3;
        Assert.Equal(1f, canvas.MatchWidthOrHeight);
        Assert.Equal(0.5f, new SceneObject("d").AddComponent<Canvas>().MatchWidthOrHeight);
    }
}
