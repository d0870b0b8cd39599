/*
 * Checks which object hears a press, release or click, by building overlapping boxes in a
 * UiFixture and giving some of them Probe handlers. Load brings the scene in and steps one frame;
 * after that Press, Release and Move each queue one input and step one frame, and Tap is a press
 * followed by a release. The fixture's probes write to one shared Journal, so comparing its whole
 * contents checks the order of events and also that no other probe heard anything. Points are view
 * pixels from the top left.
 */
using System.Numerics;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class PointerDispatchTests
{
    [Fact]
    public void Press_release_and_click_go_to_the_later_of_two_overlapping_siblings_only()
    {
        var f = new UiFixture();
        f.Probe(f.Box("under", 0, 0, 300, 300));
        f.Probe(f.Box("over", 100, 100, 300, 300));
        f.Load();

        // "under" spans 0 to 300 and "over" 100 to 400 on both axes, so (200, 200) lies in both
        // and the later sibling must win.
        f.Tap(200, 200);
        f.Tap(50, 50); // only the lower one is there
        Assert.Equal(["over.press", "over.release", "over.click", "under.press", "under.release", "under.click"], f.Journal);
    }

    /// <summary>
    /// Each value is one way to set up the covering object; the switch in the test turns it into a
    /// property change, and PlainGraphic and TouchArea need none there.
    /// </summary>
    public enum Top { PlainGraphic, Transparent, TouchArea, NotHitTarget, DisabledGraphic, Inactive, ScaledToZero }

    [Theory]
    [InlineData(Top.PlainGraphic, "")]           // a graphic with no handler above it swallows the press
    [InlineData(Top.Transparent, "")]            // so does a fully transparent one
    [InlineData(Top.TouchArea, "")]              // and one that draws nothing at all
    [InlineData(Top.NotHitTarget, "under")]      // a graphic that is not a hit target lets it through
    [InlineData(Top.DisabledGraphic, "under")]
    [InlineData(Top.Inactive, "under")]
    [InlineData(Top.ScaledToZero, "under")]      // a panel scaled away (closed by its motion) covers nothing
    public void A_graphic_on_top_without_a_handler_blocks_what_lies_beneath_unless_it_takes_no_hits(Top top, string expected)
    {
        var f = new UiFixture();
        f.Probe(f.Box("under", 0, 0, 300, 300));
        SceneObject over;
        if (top == Top.TouchArea)
        {
            // Built by hand because Box adds an Image, and this case needs a graphic that draws
            // nothing. Anchored at the top left with the same size, it covers "under" exactly.
            over = f.Root.CreateChild("over");
            over.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(300, 300));
            over.AddComponent<TouchArea>();
        }
        else
        {
            over = f.Box("over", 0, 0, 300, 300);
        }
        // Asking for the base type finds the Image or the TouchArea alike, so the switch can treat
        // both the same way.
        var image = over.GetComponent<Graphic>()!;
        switch (top)
        {
            case Top.Transparent:
                image.Color = Color.Clear;
                break;
            case Top.NotHitTarget:
                image.HitTarget = false;
                break;
            case Top.DisabledGraphic:
                image.Enabled = false;
                break;
            case Top.Inactive:
                over.SetActive(false);
                break;
            case Top.ScaledToZero:
                over.Transform.LocalScale = Vector3.Zero;
                break;
        }
        // The change is made before loading, so the first frame already sees the covering object
        // in its final state.
        f.Load();

        f.Tap(150, 150);
        // An empty name stands for a tap nobody hears: "over" has no probe, so a blocked press
        // leaves the journal empty instead of showing another name.
        string[] heard = expected.Length == 0 ? [] : [$"{expected}.press", $"{expected}.release", $"{expected}.click"];
        Assert.Equal(heard, f.Journal);
    }

    [Fact]
    public void A_touch_area_in_front_takes_the_press_for_its_handler()
    {
        var f = new UiFixture();
        f.Probe(f.Box("under", 0, 0, 300, 300));
        var area = f.Root.CreateChild("area");
        area.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(300, 300));
        area.AddComponent<TouchArea>();
        // The probe sits on the same object as the touch area, so the hit finds its handler at
        // once. Without it the area would only block, as in the TouchArea case above.
        f.Probe(area);
        f.Load();

        f.Tap(150, 150);
        Assert.Equal(["area.press", "area.release", "area.click"], f.Journal);
        Assert.Equal(0, f.Ui.BuildDrawList().Count - 1); // only the box beneath draws
    }

    [Fact]
    public void The_press_walks_up_from_the_hit_graphic_to_the_nearest_live_handler()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 600, 600);
        f.Probe(panel);
        var button = f.ChildBox("button", panel, 0, 0, 300, 300);
        var buttonProbe = f.Probe(button);
        // The label gets an image but no probe, so a hit on it has to be passed up to an ancestor.
        f.ChildBox("label", button, 0, 0, 100, 100);
        f.Load();

        f.Tap(50, 50); // on the label: its button, not the panel
        // Only the probe is switched off. The button's image stays enabled and the label is still
        // hit, so the second tap climbs label, button, panel and stops at the panel.
        buttonProbe.Enabled = false;
        f.Tap(50, 50); // the disabled handler is passed over
        Assert.Equal(["button.press", "button.release", "button.click", "panel.press", "panel.release", "panel.click"], f.Journal);
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_wherever_the_pointer_is_and_the_click_only_when_it_ends_there()
    {
        var f = new UiFixture();
        f.Probe(f.Box("a", 0, 0, 200, 200));
        f.Probe(f.Box("b", 400, 0, 200, 200));
        f.Load();

        // Three gestures all start on "a", which spans 0 to 200. The first two end outside it and
        // give press and release only; the third leaves and returns, and clicks because only where
        // the release lands counts.
        f.Press(100, 100);
        f.Release(500, 100);  // over b
        f.Press(100, 100);
        f.Release(900, 900);  // over nothing
        f.Press(100, 100);
        f.Move(500, 100);
        f.Release(150, 150);  // dragged away and back
        Assert.Equal(["a.press", "a.release", "a.press", "a.release", "a.press", "a.release", "a.click"], f.Journal);
        // The release must also clear the press target, or a later release could still be sent to
        // "a".
        Assert.Null(f.Ui.PressTarget);
    }

    [Fact]
    public void A_press_on_empty_space_reaches_nobody_and_a_release_after_it_neither()
    {
        var f = new UiFixture();
        f.Probe(f.Box("a", 0, 0, 200, 200));
        f.Load();
        f.Press(900, 900);
        // The release lands on "a", but no press chose a target, so being under the pointer is not
        // enough to hear it.
        f.Release(100, 100);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void Every_live_handler_on_the_object_hears_it_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        var f = new UiFixture();
        var box = f.Box("box", 0, 0, 200, 200);
        var failing = box.AddComponent<EventTrigger>();
        // A Probe is itself an EventTrigger, so the box carries two handlers of the same kind.
        // This one throws on press only; the probe must still hear all three events, and the
        // exception's message must reach the log.
        failing.PointerPressed += () => throw new InvalidOperationException("handler fault");
        f.Probe(box);
        var logged = new List<string>();
        f.Engine.Log.Logged += (_, message) => logged.Add(message);
        f.Load();

        f.Tap(100, 100);
        Assert.Equal(["box.press", "box.release", "box.click"], f.Journal);
        Assert.Contains(logged, m => m.Contains("handler fault"));
    }

    [Fact]
    public void Press_and_release_between_two_frames_still_give_press_release_and_click_in_that_order()
    {
        var f = new UiFixture();
        f.Probe(f.Box("a", 0, 0, 200, 200));
        f.Load();
        // Both inputs are queued before a single step, unlike Tap, which steps between them. One
        // frame must work through the queue in order and not merge or drop the pair.
        f.Engine.Input.QueuePointerDown(new Vector2(100, 100));
        f.Engine.Input.QueuePointerUp(new Vector2(100, 100));
        f.Host.Step();
        Assert.Equal(["a.press", "a.release", "a.click"], f.Journal);
    }

    [Fact]
    public void The_press_arrives_in_its_own_frame_before_the_frame_steps_of_that_frame()
    {
        var f = new UiFixture();
        f.Probe(f.Box("a", 0, 0, 200, 200));
        f.Scene.Create("watcher").AddComponent<FrameProbe>().Journal = f.Journal;
        f.Load();
        // Load steps a frame of its own, in which the watcher already writes "watcher.frame";
        // clearing leaves just the frame of the press.
        f.Journal.Clear();
        f.Press(100, 100);
        Assert.Equal(["a.press", "watcher.frame"], f.Journal);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_the_scene_order()
    {
        var f = new UiFixture();
        // The fixture's canvas comes first in the scene, so it would lose if later objects simply
        // won, as siblings do. Sort order 2 against 1 must decide instead.
        f.Canvas.SortOrder = 2;
        f.Probe(f.Box("front", 0, 0, 200, 200));
        var back = f.Scene.Create("back canvas");
        back.AddComponent<Canvas>().SortOrder = 1;
        f.Probe(f.Box("back", 0, 0, 200, 200, back));
        f.Load();
        f.Tap(100, 100);
        Assert.Equal(["front.press", "front.release", "front.click"], f.Journal);
        Assert.Equal("front", f.Ui.HitTest(new Vector2(100, 100))!.Name);
    }

    [Fact]
    public void What_a_press_handler_closes_no_longer_gets_the_release()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", 0, 0, 200, 200);
        var probe = f.Probe(panel);
        // The panel goes inactive while its press is being handled. The release in the next frame
        // then finds its target inactive, so neither release nor click is journaled.
        probe.PointerPressed += () => panel.SetActive(false);
        f.Load();
        f.Tap(100, 100);
        Assert.Equal(["panel.press"], f.Journal);
    }
}
