/*
 * Tests which heroes form the roster, how moving wraps round it and which hero is shown after
 * loading. Heroes are added to a GameFixture first, a record is saved next if the test needs one,
 * and Load comes last, because the manager and the selection are created there and read what
 * already exists.
 */
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Game.Tests.Progress;

public class PlayerSelectionTests
{
    /// <summary>
    /// Fails the test unless exactly one hero of the list is active, then gives its position in
    /// that list.
    /// </summary>
    private static int ShownIndex(GameFixture f, IReadOnlyList<SceneObject> heroes)
    {
        var shown = heroes.Where(h => h.ActiveSelf).ToList();
        Assert.Single(shown);
        return heroes.ToList().IndexOf(shown[0]);
    }

    [Fact]
    public void The_roster_is_every_hero_below_in_hierarchy_order_inactive_ones_included()
    {
        var f = new GameFixture();
        var a = f.Hero("a", 0);
        var b = f.Hero("b", 10, parent: a);                 // a child comes right after its parent
        var group = f.Roster.CreateChild("group");
        // The group has no shop record and takes no place in the roster, yet the hero inside it
        // does, even while inactive.
        var c = f.Hero("c", 20, parent: group, active: false);
        var d = f.Hero("d", 30);
        f.Load();

        Assert.Equal(4, f.Selection.HeroesCount);
        // The prices differ, so they identify the heroes and prove their order.
        Assert.Equal([0, 10, 20, 30], Enumerable.Range(0, 4).Select(f.Selection.GetPriceForHero));
        f.Selection.SelectPlayer(2);
        Assert.Same(c.GetComponent<CharacterShopData>(), f.Selection.CurrentPlayer);
        Assert.Equal("c", f.Selection.CurrentPlayer.Name);
        Assert.True(c.ActiveSelf);
        Assert.False(d.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    // L and R are the shop's arrows.
    [Theory]
    [InlineData(3, 0, "L", 2)]
    [InlineData(3, 0, "LL", 1)]
    [InlineData(3, 2, "R", 0)]
    [InlineData(3, 1, "RRRR", 2)]
    [InlineData(3, 1, "LRLR", 1)]
    [InlineData(1, 0, "L", 0)]
    [InlineData(1, 0, "RR", 0)]
    public void Moves_wrap_round_the_roster_and_exactly_one_hero_is_shown(int count, int start, string moves, int expected)
    {
        // With three heroes, "RRRR" from 1 passes 2, 0 and 1 and ends on 2; "L" from 0 goes to 2.
        var f = new GameFixture().Heroes(count).Load();
        var heroes = f.Roster.Children;
        f.Selection.SelectPlayer(start);

        foreach (char move in moves)
        {
            if (move == 'L')
                f.Selection.MoveToLeftPlayer();
            else
                f.Selection.MoveToRightPlayer();
            // Called for its assertion alone, so each step on the way is checked too.
            ShownIndex(f, heroes);
        }

        Assert.Equal(expected, ShownIndex(f, heroes));
        Assert.Same(heroes[expected].GetComponent<CharacterShopData>(), f.Selection.CurrentPlayer);
    }

    [Fact]
    public void The_saved_hero_is_the_only_one_shown_at_the_first_frame()
    {
        var f = new GameFixture().Heroes(4);
        JsonSerialization.SaveJSON(new SaveData { CurrentHero = 2 });
        f.Load();

        Assert.Equal(2, ShownIndex(f, f.Roster.Children));
        Assert.Equal(200, f.Selection.CurrentPlayer.Price);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_saved_hero_outside_the_roster_falls_back_to_the_first(int saved)
    {
        var f = new GameFixture().Heroes(3);
        // 3 is the first index past the end. The 5 gems show that only the hero index is replaced
        // and the rest of the record is kept.
        JsonSerialization.SaveJSON(new SaveData { CurrentHero = saved, Gems = 5 });
        f.Load();

        Assert.Equal(0, ShownIndex(f, f.Roster.Children));
        Assert.Equal(0, f.Manager.CurrentHero); // the shop reads it back
        Assert.Equal(5, f.Manager.Gems);
        Assert.Contains(f.Log, e => e.Severity == LogSeverity.Warning && e.Text.Contains(saved.ToString()));
        Assert.Empty(f.Errors);
    }
}
