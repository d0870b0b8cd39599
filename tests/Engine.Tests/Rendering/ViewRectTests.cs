/*
 * Checks how the 9:16 view is fitted into a window and how window points are mapped into it.
 */
using System.Numerics;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

public class ViewRectTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]   // room left and right
    [InlineData(720, 960, 90, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]   // room above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // an odd pixel goes to the right
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Fits_the_largest_centred_nine_by_sixteen_view(int w, int h, float x, float y, float vw, float vh)
    {
        // For 1280 by 720 the height limits: the width is 720 · 9/16 = 405, and the left margin of
        // 437.5 drops to 437.
        Assert.Equal(new ViewRect(x, y, vw, vh), ViewRect.Fit(w, h));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, -5)]
    public void Minimised_window_gives_an_empty_view(int w, int h)
    {
        Assert.True(ViewRect.Fit(w, h).IsEmpty);
    }

    [Theory]
    [InlineData(640, 360, 203, 360, true)]
    [InlineData(437, 0, 0, 0, true)]
    [InlineData(436, 100, -1, 100, false)]    // left of the view
    [InlineData(842, 719, 405, 719, false)]   // just past the right edge
    public void Window_points_map_into_the_view_after_a_resize(float wx, float wy, float vx, float vy, bool inside)
    {
        var view = ViewRect.Fit(1280, 720);

        // Mapping subtracts the view's corner (640 − 437 = 203) and does not clamp, so points
        // outside keep their distance. The left edge belongs to the view, while 842 = 437 + 405 is
        // already outside.
        Assert.Equal(new Vector2(vx, vy), view.ToView(new Vector2(wx, wy)));
        Assert.Equal(inside, view.Contains(new Vector2(wx, wy)));
    }
}
