/*
 * Checks that the letterbox bars and the view together tile a window exactly. Two tests build a
 * grid with one counter per window pixel, have Mark count the view and each returned bar into it,
 * and require every counter to be 1, so a gap shows as 0 and an overlap as 2. The remaining test
 * covers a view of no size.
 */
using Tilvo.Desktop.Rendering;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1280, 720, 2)]
    [InlineData(541, 960, 1)]
    [InlineData(540, 1200, 2)]
    [InlineData(1080, 1921, 1)]
    [InlineData(1, 1, 0)]
    public void The_bars_and_the_fitted_view_cover_the_window_once(int width, int height, int expectedBars)
    {
        var view = ViewRect.Fit(width, height);
        Span<Letterbox.Bar> bars = stackalloc Letterbox.Bar[Letterbox.MaxBars];

        int count = Letterbox.Bars(view, width, height, bars);

        Assert.Equal(expectedBars, count);
        var covered = new int[width, height];
        Mark(covered, (int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        for (int i = 0; i < count; i++)
            Mark(covered, bars[i].X, bars[i].Y, bars[i].Width, bars[i].Height);
        foreach (int times in covered)
            Assert.Equal(1, times);
    }

    [Fact]
    public void A_minimised_window_is_all_bar_and_an_empty_one_has_none()
    {
        Span<Letterbox.Bar> bars = stackalloc Letterbox.Bar[Letterbox.MaxBars];

        // A default view has zero width and height, so nothing is subtracted from the window and
        // one bar spans it.
        Assert.Equal(1, Letterbox.Bars(default, 300, 200, bars));
        Assert.Equal(new Letterbox.Bar(0, 0, 300, 200), bars[0]);
        Assert.Equal(0, Letterbox.Bars(default, 0, 0, bars));
    }

    [Fact]
    public void A_view_smaller_both_ways_gets_a_bar_on_every_side()
    {
        Span<Letterbox.Bar> bars = stackalloc Letterbox.Bar[Letterbox.MaxBars];
        var covered = new int[100, 100];

        // The view ends at 60 both ways, leaving 10 pixels on the left, 40 on the right, 20 above
        // and 40 below.
        int count = Letterbox.Bars(new ViewRect(10, 20, 50, 40), 100, 100, bars);

        Assert.Equal(4, count);
        Mark(covered, 10, 20, 50, 40);
        for (int i = 0; i < count; i++)
            Mark(covered, bars[i].X, bars[i].Y, bars[i].Width, bars[i].Height);
        foreach (int times in covered)
            Assert.Equal(1, times);
    }

    /// <summary>
    /// Ranges are half-open, so a zero width or height marks nothing. A rectangle reaching outside
    /// the window throws on the array index, which fails the test too.
    /// </summary>
    private static void Mark(int[,] covered, int x, int y, int w, int h)
    {
        for (int i = x; i < x + w; i++)
        {
            for (int j = y; j < y + h; j++)
                covered[i, j]++;
        }
    }
}
