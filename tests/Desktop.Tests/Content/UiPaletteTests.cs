using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Content;

public sealed class UiPaletteTests
{
    public static TheoryData<string, Color> Grounds => new()
    {
        { "a tile's top", Palette.TileTop },
        { "the sky", Palette.Sky },
        { "a tile's side", Palette.TileSide },
    };

    // The balance, the best score and the first run's hint are white on a translucent pill over whatever the world
    // shows there; over the white tiles a thin pill left them grey on grey.
    [Theory]
    [MemberData(nameof(Grounds))]
    public void White_text_on_a_pill_over_the_playfield_keeps_a_contrast_of_three_to_one(string ground, Color under)
    {
        var pill = UiPalette.Pill;
        var seen = new Color(
            pill.R * pill.A + under.R * (1 - pill.A),
            pill.G * pill.A + under.G * (1 - pill.A),
            pill.B * pill.A + under.B * (1 - pill.A));
        double contrast = (Luminance(UiPalette.Light) + 0.05) / (Luminance(seen) + 0.05);
        Assert.True(contrast >= 3, $"white over the pill over {ground}: {contrast:0.00} to 1");
    }

    // Relative luminance of an sRGB colour, as contrast ratios are defined on it.
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
