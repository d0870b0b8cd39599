using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class FocusNavigatorTests
{
    // A menu as the game lays it out (view pixels, y down): a big button, a wide one below it, a row of four whose
    // second is set a little lower (an icon's nudge), so the row is still one row.
    private static readonly (string Name, UiRect Rect)[] s_menu =
    [
        ("play", new UiRect(440, 300, 200, 200)),
        ("daily", new UiRect(280, 1000, 520, 120)),
        ("settings", new UiRect(120, 1200, 120, 120)),
        ("shop", new UiRect(340, 1230, 120, 120)),
        ("leaderboard", new UiRect(620, 1200, 120, 120)),
        ("achievements", new UiRect(840, 1200, 120, 120)),
    ];

    // One button far away in line to the right of "a", one nearer but off to the side, and two in line below it,
    // the right one nearer the line through a's middle.
    private static readonly (string Name, UiRect Rect)[] s_offside =
    [
        ("a", new UiRect(0, 0, 100, 100)),
        ("far", new UiRect(600, 0, 100, 100)),
        ("near", new UiRect(150, 130, 100, 100)),
        ("below right", new UiRect(30, 400, 100, 100)),
        ("below left", new UiRect(-60, 400, 100, 100)),
    ];

    [Theory]
    [InlineData("menu", "play", NavDirection.Down, "daily")]
    [InlineData("menu", "daily", NavDirection.Down, "leaderboard")]       // of two in line, the nearer
    [InlineData("menu", "daily", NavDirection.Up, "play")]
    [InlineData("menu", "settings", NavDirection.Up, "daily")]            // nothing in line: the nearest, across counting double
    [InlineData("menu", "settings", NavDirection.Right, "shop")]
    [InlineData("menu", "leaderboard", NavDirection.Left, "shop")]
    [InlineData("menu", "achievements", NavDirection.Up, "daily")]
    [InlineData("menu", "play", NavDirection.Up, "")]                     // nothing that way: no wrap
    [InlineData("menu", "play", NavDirection.Right, "")]                  // the row lies far more below than beside
    [InlineData("menu", "settings", NavDirection.Left, "")]
    [InlineData("menu", "achievements", NavDirection.Right, "")]
    [InlineData("menu", "shop", NavDirection.Down, "")]
    [InlineData("offside", "a", NavDirection.Right, "far")]              // in line beats nearer beside
    [InlineData("offside", "far", NavDirection.Left, "a")]
    [InlineData("offside", "near", NavDirection.Up, "a")]
    [InlineData("offside", "a", NavDirection.Down, "below right")]        // of two in line as near, the one nearer the line
    [InlineData("offside", "near", NavDirection.Down, "below right")]     // none in line: the nearest, across counting double
    [InlineData("offside", "far", NavDirection.Down, "below right")]      // the nearer one lies more across than down
    public void An_arrow_goes_to_the_nearest_button_that_way_preferring_one_in_line_and_stops_at_the_edge(string layout,
        string from, NavDirection direction, string expected)
    {
        var buttons = layout == "menu" ? s_menu : s_offside;
        var rects = buttons.Select(b => b.Rect).ToArray();
        int at = FocusNavigator.Nearest(rects, Array.FindIndex(buttons, b => b.Name == from), direction);
        Assert.Equal(expected, at < 0 ? "" : buttons[at].Name);
    }

    [Fact]
    public void Tab_goes_through_rows_from_the_top_each_from_the_left_and_does_not_wrap_either_way()
    {
        var rects = s_menu.Select(b => b.Rect).ToArray();

        Assert.Equal("play daily settings shop leaderboard achievements", Walk(rects, backwards: false));
        Assert.Equal("achievements leaderboard shop settings daily play", Walk(rects, backwards: true));
        Assert.Equal(-1, FocusNavigator.Next(rects, 5, backwards: false));
        Assert.Equal(-1, FocusNavigator.Next(rects, 0, backwards: true));
        Assert.Equal(-1, FocusNavigator.Next([], -1, backwards: false));
    }

    [Fact]
    public void Buttons_in_the_same_place_keep_their_order_in_the_list()
    {
        UiRect[] rects = [new(0, 0, 10, 10), new(0, 0, 10, 10), new(0, 0, 10, 10)];

        Assert.Equal([1, 2, -1], new[] { FocusNavigator.Next(rects, 0, false), FocusNavigator.Next(rects, 1, false), FocusNavigator.Next(rects, 2, false) });
        Assert.Equal(1, FocusNavigator.Next(rects, 2, backwards: true));
    }

    private static string Walk(UiRect[] rects, bool backwards)
    {
        var names = new List<string>();
        for (int i = FocusNavigator.Next(rects, -1, backwards); i >= 0; i = FocusNavigator.Next(rects, i, backwards))
            names.Add(s_menu[i].Name);
        return string.Join(' ', names);
    }
}
