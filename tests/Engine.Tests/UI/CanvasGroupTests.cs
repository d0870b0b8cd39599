/*
 * Checks that CanvasGroup alphas multiply down the object tree into the alpha a graphic is drawn
 * with, that they leave hit testing alone, and that Alpha is kept between 0 and 1. The fade is
 * read from the draw list and the touch from HitTest on the same loaded scene.
 */
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Outer group alpha, inner group alpha (null: no inner group), inner group enabled → alpha the leaf is drawn in.
    [Theory]
    [InlineData(1f, null, true, 0.5f)]
    [InlineData(0.5f, null, true, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 0.125f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0f, 1f, true, 0f)]
    public void A_group_fades_every_graphic_below_it_and_groups_inside_groups_multiply(float outer, float? inner, bool innerEnabled, float drawn)
    {
        var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 1080, 1920);
        panel.AddComponent<CanvasGroup>().Alpha = outer;
        var holder = f.ChildBox("holder", panel, 0, 0, 500, 500);
        // Keeps the holder's own image from being mistaken for the red leaf in the draw list.
        holder.GetComponent<Image>()!.Color = Color.Clear;
        if (inner is float a)
        {
            var group = holder.AddComponent<CanvasGroup>();
            group.Alpha = a;
            group.Enabled = innerEnabled;
        }
        // The leaf's own alpha of 0.5 is a factor too: with both groups at 0.5 it is drawn at 0.5
        // × 0.5 × 0.5 = 0.125, and with the inner group disabled at 0.25.
        f.ChildBox("leaf", holder, 0, 0, 100, 100).GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.5f);
        f.Load();

        var commands = f.Ui.BuildDrawList().Commands;
        var leaf = commands.ToArray().Where(c => c.Color.R == 1 && c.Color.G == 0).ToList();
        // At alpha zero the leaf must have no draw command, rather than a transparent one.
        Assert.Equal(drawn > 0 ? 1 : 0, leaf.Count);
        if (drawn > 0)
            Assert.Equal(drawn, leaf[0].Color.A, 4);
        // Drawing only: the faded leaf still takes the touch.
        Assert.Equal("leaf", f.Ui.HitTest(new System.Numerics.Vector2(25, 25))?.Name);
    }

    /// <summary>
    /// NaN is kept as 1, so a bad value leaves the graphics visible.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Alpha_stays_within_zero_and_one(float set, float kept) =>
        Assert.Equal(kept, new CanvasGroup { Alpha = set }.Alpha);
}
