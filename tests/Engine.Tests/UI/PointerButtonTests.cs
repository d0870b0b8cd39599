/*
 * Clicks one point with each of the three pointer buttons on a box holding both a Probe and a
 * Button, and checks that the probe journals every click while OnClick fires for Primary alone.
 */
using System.Numerics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class PointerButtonTests
{
    [Theory]
    [InlineData(PointerButton.Primary, true, true)]
    [InlineData(PointerButton.Secondary, true, false)]
    [InlineData(PointerButton.Middle, true, false)]
    public void Every_mouse_button_reaches_an_event_trigger_but_only_the_primary_one_clicks_a_button(PointerButton button, bool triggerHears, bool buttonClicks)
    {
        var ui = new UiFixture();
        var both = ui.Box("both", 100, 100, 200, 200);
        var probe = ui.Probe(both);
        var uiButton = both.AddComponent<Button>();
        int clicks = 0;
        uiButton.OnClick += () => clicks++;
        ui.Load();

        // Queued by hand because the fixture's Press takes no button; the step delivers it.
        ui.Engine.Input.QueuePointerDown(new Vector2(150, 150), button);
        ui.Host.Step();
        ui.Release(150, 150);

        Assert.Equal(triggerHears, probe.Journal.Contains("both.click"));
        Assert.Equal(buttonClicks ? 1 : 0, clicks);
    }
}
