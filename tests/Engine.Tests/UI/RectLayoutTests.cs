/*
 * Checks how RectTransforms become screen rects and how those rects reach the draw list. Each test
 * builds objects under a UiFixture canvas, loads the scene, then reads ScreenRect or BuildDrawList
 * and compares with numbers worked out by hand. Anchors, pivots and positions count y upwards,
 * while the resulting rects count y downwards from the top left. A 1080 x 1920 view gives one
 * pixel per unit; the 540 x 960 view used in some tests halves every length.
 */
using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Size is the parent size times (anchorMax - anchorMin), plus sizeDelta. The pivot point lies
    /// at the pivot's fraction between the anchors, plus the position. In the last row the size is
    /// 540 x 960 and the pivot point is (540, 960) + (5, 5) = (545, 965) with y up, so left is 545
    /// - 540 = 5 and top is 1920 - 965 = 955.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in a 1080 x 1920 view (y down)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "top left, y up means minus is down", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100), new(10, 20, 200, 100) },
        { "bottom right", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(200, 100), new(870, 1810, 200, 100) },
        { "stretched with an inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1040, 1880) },
        { "bar across the top", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new(0, 0, 1080, 150) },
        { "pivot away from the anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 100), new(540, 860, 100, 100) },
        { "stretched box, pivot moves with the box", new(0, 0), new(0.5f, 0.5f), new(1, 1), new(5, 5), Vector2.Zero, new(5, 955, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rect_comes_from_anchors_pivot_position_and_size(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, UiRect expected)
    {
        // The name only labels the row in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var f = new UiFixture();
        var rt = f.Root.CreateChild("box").AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        f.Load();
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Offsets_and_sizes_are_reference_units_that_the_canvas_scales()
    {
        // Half the reference size gives a scale of 0.5. Anchors and pivot stay at their centred
        // defaults, so x is 270 + 100 * 0.5 - 50 = 270 and y is 480 - 25 = 455.
        var f = new UiFixture(540, 960);
        var rt = f.Root.CreateChild("box").AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(100, 0);
        f.Load();
        AssertRect(new UiRect(270, 455, 100, 50), rt.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_a_parent_scale_shrinks_them_about_its_pivot()
    {
        var f = new UiFixture();
        var parent = f.Root.CreateChild("panel");
        var parentRt = parent.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // The corner's position is measured from the panel's top left: (340 + 20, 760 + 20) =
        // (360, 780).
        var child = parent.CreateChild("corner").AddComponent<RectTransform>()
            .Place(new Vector2(0, 1), new Vector2(100, 100), new Vector2(20, -20));
        f.Load();
        AssertRect(new UiRect(340, 760, 400, 400), parentRt.ScreenRect);
        AssertRect(new UiRect(360, 780, 100, 100), child.ScreenRect);

        // No frame is stepped after this, so ScreenRect has to reflect the new scale as soon as it
        // is read. The panel shrinks about its centre (540, 960) to start at 440, 860, and the
        // child's inset of 20 becomes 10, giving 450, 870.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new UiRect(440, 860, 200, 200), parentRt.ScreenRect);
        AssertRect(new UiRect(450, 870, 50, 50), child.ScreenRect);
    }

    [Fact]
    public void An_object_without_a_rect_passes_its_parents_rect_through()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", 100, 200, 300, 400);
        // The group gets no RectTransform, so the stretched child inside it must fill the panel's
        // rect and not the canvas.
        var group = panel.CreateChild("group");
        var inner = group.CreateChild("inner").AddComponent<RectTransform>().Stretch();
        f.Load();
        AssertRect(new UiRect(100, 200, 300, 400), inner.ScreenRect);
    }

    [Fact]
    public void Draw_list_uses_the_laid_out_rects_and_scales_fonts_and_corners_with_the_canvas()
    {
        var f = new UiFixture(540, 960);
        var panel = f.Box("panel", 0, 0, 1080, 1920);
        panel.GetComponent<Image>()!.CornerRadius = 40;
        var label = panel.CreateChild("label");
        // Hangs from the top centre: in units, left is 540 - 200 = 340 and top is 100, which the
        // 0.5 scale turns into 170 and 50.
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(0, -100), new Vector2(0.5f, 1));
        var text = label.AddComponent<Text>();
        text.Value = "SCORE";
        text.FontSize = 60;
        text.Alignment = TextAlignment.Top;
        f.Load();

        var commands = f.Ui.BuildDrawList().Commands;
        Assert.Equal(2, commands.Length);
        Assert.Equal(UiDrawKind.Rect, commands[0].Kind);
        AssertRect(new UiRect(0, 0, 540, 960), commands[0].Rect);
        Assert.Equal(20, commands[0].CornerRadius, 4);
        Assert.Equal(UiDrawKind.Text, commands[1].Kind);
        AssertRect(new UiRect(170, 50, 200, 50), commands[1].Rect);
        Assert.Equal(30, commands[1].FontSize, 4);
        // Same compares references: the command must carry the very string the text holds, not a
        // copy.
        Assert.Same(text.Value, commands[1].Text);
        Assert.Equal(TextAlignment.Top, commands[1].Alignment);
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_parents_before_children_and_siblings_in_order_and_hidden_things_are_left_out()
    {
        var f = new UiFixture();
        var a = f.Box("a", 0, 0, 10, 10);
        f.ChildBox("a1", a, 0, 0, 5, 5);
        f.Box("b", 0, 0, 10, 10);
        f.Box("hidden", 0, 0, 10, 10).SetActive(false);
        f.Box("off", 0, 0, 10, 10).GetComponent<Image>()!.Enabled = false;
        // Clear colour keeps a graphic out of the draw list, though it still blocks presses, as
        // the dispatch tests show.
        f.Box("clear", 0, 0, 10, 10).GetComponent<Image>()!.Color = Color.Clear;
        var front = f.Scene.Create("front");
        front.AddComponent<Canvas>().SortOrder = 5;
        f.Box("top", 0, 0, 10, 10, front);
        var back = f.Scene.Create("back");
        back.AddComponent<Canvas>().SortOrder = -1;
        f.Box("bottom", 0, 0, 10, 10, back);
        // The names are listed in the expected draw order, so each box's red is its place divided
        // by ten. "bottom" is created last but its canvas has order -1, so it comes first.
        int n = 0;
        foreach (var name in new[] { "bottom", "a", "a1", "b", "top" })
            SetRed(f, name, n++);
        f.Load();

        var commands = f.Ui.BuildDrawList().Commands;
        Assert.Equal(5, commands.Length);
        for (int i = 0; i < commands.Length; i++)
            Assert.Equal(i / 10f, commands[i].Color.R, 4);
    }

    // Marks a box by the red channel of its colour, so the draw order can be read back from the list.
    private static void SetRed(UiFixture f, string name, int order)
    {
        // Fails loudly on a misspelt name; otherwise the box would keep its default colour and the
        // order check would mislead.
        var obj = FindDeep(f.Scene, name) ?? throw new InvalidOperationException(name);
        obj.GetComponent<Image>()!.Color = new Color(order / 10f, 0, 0);
    }

    /// <summary>
    /// Tries the roots in scene order and returns the first match, or null when no object has the
    /// name.
    /// </summary>
    private static SceneObject? FindDeep(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindDeep(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first, testing the object before its children. The first match wins, so names passed
    /// to SetRed need to be unique in the scene.
    /// </summary>
    private static SceneObject? FindDeep(SceneObject obj, string name)
    {
        if (obj.Name == name)
            return obj;
        foreach (var c in obj.Children)
        {
            var found = FindDeep(c, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Compares field by field to three decimals, because scaling and anchor sums in floats can
    /// miss the exact value by a rounding error.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
