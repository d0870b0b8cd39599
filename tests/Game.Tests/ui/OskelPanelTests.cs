/*
 * Drives the panels of an InterfaceFixture by hand and checks how they open and close, the events
 * of a button and a touch area that draws nothing. Time moves on when a test calls Seconds, so
 * whatever is asserted straight after Open or Close must have happened inside that call. The probe
 * panels write the hooks they run to the fixture's Journal, and the order is read from there.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Game.Tests.Ui;

public class OskelPanelTests
{
    // A script of calls on the probe panel ("mid": half its closing motion; "end": past it) → the hooks and
    // events it ran after its creation, its state and whether its object shows.
    [Theory]
    [InlineData("", "", State.Closed, false)]
    [InlineData("open", "OnOpen (hidden) ActivatePanel ActivateControls", State.Open, true)]
    [InlineData("open close", "OnOpen (hidden) ActivatePanel ActivateControls OnClose DeactivateControls", State.Closing, true)]
    [InlineData("open close end", "OnOpen (hidden) ActivatePanel ActivateControls OnClose DeactivateControls DeactivatePanel", State.Closed, false)]
    [InlineData("open close mid open end", "OnOpen (hidden) ActivatePanel ActivateControls OnClose DeactivateControls OnOpen ActivatePanel ActivateControls", State.Open, true)]
    [InlineData("open open", "OnOpen (hidden) ActivatePanel ActivateControls OnOpen ActivatePanel ActivateControls", State.Open, true)]
    [InlineData("open close close end", "OnOpen (hidden) ActivatePanel ActivateControls OnClose DeactivateControls OnClose DeactivateControls DeactivatePanel", State.Closed, false)]
    [InlineData("close", "OnClose DeactivateControls DeactivatePanel", State.Closed, false)]
    public void Hooks_run_in_their_order_and_a_panel_opened_while_closing_stays_open_without_being_released(
        string script, string hooks, State state, bool shown)
    {
        var f = new InterfaceFixture().Load();
        var menu = f.Probe;
        // Loading already releases the probe once. That entry is checked and cleared, so a row
        // lists only the hooks its own steps ran.
        Assert.Equal(["Probe.DeactivatePanel"], f.Journal.Where(e => e.StartsWith("Probe.")));
        f.Journal.Clear();

        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "open": menu.Open(); break;
                case "close": menu.Close(); break;
                // Half the motion leaves the panel still closing, so an open that follows has to
                // call the closing off: that row expects no DeactivatePanel even after its "end".
                case "mid": f.Seconds(InterfaceFixture.CloseSeconds / 2); break;
                // Both durations together outlast whichever motion is playing, so a release left
                // over from a broken-off closing would be in the journal by then.
                case "end": f.Seconds(InterfaceFixture.CloseSeconds + InterfaceFixture.OpenSeconds); break;
            }
        }

        // Other panels write to the same journal, so entries are picked by prefix and the prefix
        // is cut: "Probe.OnClose" becomes "OnClose".
        Assert.Equal(hooks, string.Join(' ', f.Journal.Where(e => e.StartsWith("Probe.")).Select(e => e["Probe.".Length..])));
        Assert.Equal(state, menu.CurrentState);
        Assert.Equal(shown, menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_pops_from_the_start_values_and_closing_first_completes_an_opening_still_playing()
    {
        var f = new InterfaceFixture().Load();
        var panel = f.Probe.Transform;

        f.Probe.Open();
        // No time has passed yet: Open itself must set the scale to 0.9, or the panel would show
        // at full size before it pops.
        Assert.Equal(0.9f, panel.LocalScale.X, 3);
        f.Seconds(InterfaceFixture.OpenSeconds / 2);
        Assert.InRange(panel.LocalScale.X, 0.91f, 0.99f);

        f.Probe.Close();
        // The scale was between 0.91 and 0.99 a moment ago. Close takes it to the end value of the
        // opening at once, before any of its own motion has played.
        Assert.Equal(1f, panel.LocalScale.X, 3);
        f.Seconds(InterfaceFixture.CloseSeconds);
        Assert.False(f.Probe.SceneObject.ActiveSelf);
        // Ready for the next visit: the closing motion is back at its start.
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_with_nothing_to_play_is_hidden_when_close_returns_and_a_missing_animator_is_reported(bool animator)
    {
        var f = new InterfaceFixture();
        var obj = f.CanvasObject.CreateChild("Bare");
        obj.AddComponent<RectTransform>().Stretch();
        if (animator)
            obj.AddComponent<TweenerAnimator>();
        var bare = obj.AddComponent<ProbePanel>();
        bare.Journal = f.Journal;
        f.Load();

        bare.Open();
        bare.Close();

        // An animator without motions and no animator at all both leave Close nothing to wait for,
        // so the state must be Closed, not Closing, without a call to Seconds.
        Assert.Equal(State.Closed, bare.CurrentState);
        Assert.False(obj.ActiveSelf);
        // Open and Close both ran, yet the missing animator is reported once, not once per call.
        Assert.Equal(animator ? 0 : 1, f.Problems.Count(p => p.Contains("no TweenerAnimator")));
    }

    // Interactable or not, a click raises all three events; the engine button's own click follows its flag.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_button_raises_its_events_whatever_the_engine_button_says(bool interactable)
    {
        var f = new InterfaceFixture().Load();
        f.Shop.Open();
        var left = f.Get<OskelButton>(f.Shop, "Left");
        // The flag is set on the engine's button. Three counters listen to the OskelButton and the
        // fourth to the engine's button, so the test sees both sides of the same click.
        left.Button!.Interactable = interactable;
        int down = 0, up = 0, click = 0, engineClick = 0;
        left.OnDown += () => down++;
        left.OnUp += () => up++;
        left.OnClick += () => click++;
        left.Button.OnClick += () => engineClick++;

        f.Press(left.SceneObject);
        // The press alone raises down; up and click wait for the release.
        Assert.Equal((1, 0, 0), (down, up, click));
        f.Release(left.SceneObject);

        Assert.Equal((1, 1, 1), (down, up, click));
        Assert.Equal(interactable ? 1 : 0, engineClick);
    }

    [Fact]
    public void The_invisible_touch_area_draws_nothing_but_takes_the_touch()
    {
        var f = new InterfaceFixture().Load();
        f.Game.Open();
        var area = f.Find(f.Game, "TapArea");

        // Getting this very component back shows that no other graphic takes the touch at that
        // point.
        Assert.Same(area.GetComponent<NonDrawingGraphic>(), f.Engine.Ui.HitTest(new Vector2(270, 480)));
        // Commands are matched by rectangle: one that fills exactly the area's screen rectangle
        // would mean the area was drawn.
        foreach (var command in f.Engine.Ui.BuildDrawList().Commands)
            Assert.NotEqual(area.GetComponent<RectTransform>()!.ScreenRect, command.Rect);
    }
}
