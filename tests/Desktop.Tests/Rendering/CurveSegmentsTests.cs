using Tilvo.Desktop.Rendering.Sprites;

namespace Tilvo.Desktop.Tests.Rendering;

public sealed class CurveSegmentsTests
{
    // How far a chord of the arc strays inside it, in pixels.
    private static float Sag(float radiusPixels, float degrees, int segments) =>
        radiusPixels * (1 - MathF.Cos(degrees * MathF.PI / 180 / segments / 2));

    // As few segments as keep every chord within a third of a pixel of the curve at the size it is drawn, never fewer
    // than one a quarter turn (the backend would choose its own) and never more than the cap for huge curves.
    [Theory]
    [InlineData(4f, 90f, 1f)]
    [InlineData(27f, 90f, 1f)]
    [InlineData(30f, 360f, 1f)]
    [InlineData(15f, 360f, 2f)]
    [InlineData(60f, 100f, 1f)]
    [InlineData(300f, 90f, 2.25f)]
    public void A_curve_gets_the_fewest_segments_that_keep_it_within_a_third_of_a_pixel(float radius, float degrees, float zoom)
    {
        int segments = SpritePainter.Segments(radius, degrees, zoom);

        Assert.True(Sag(radius * zoom, degrees, segments) <= 0.3f + 1e-4f, $"{segments} segments stray {Sag(radius * zoom, degrees, segments):0.000} px");
        if (segments > Math.Ceiling(degrees / 90))
            Assert.True(Sag(radius * zoom, degrees, segments - 1) > 0.3f, $"{segments - 1} segments would do");
        Assert.Equal(SpritePainter.Segments(radius * zoom, degrees, 1), segments);
    }

    [Theory]
    [InlineData(0f, 360f, 4)]
    [InlineData(0.1f, 90f, 1)]
    [InlineData(float.NaN, 180f, 2)]
    [InlineData(100000f, 360f, 90)]
    public void A_curve_too_small_to_see_or_too_large_to_need_more_takes_the_least_or_the_most(float radius, float degrees, int expected)
    {
        Assert.Equal(expected, SpritePainter.Segments(radius, degrees, 1));
    }
}
