/*
 * Checks who hears keys and the pointer while an object holds the input capture. Setup builds a
 * game box with a modal above it and a KeyReader that asks for Enter both plainly and in the
 * modal's name. The tests take and release the capture between frames, or inside one through
 * CaptureOnFrame, and then step the host. Key reads land in the reader's journal with their frame
 * number, and pointer events on the probed objects land in the fixture's journal.
 */
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class InputCaptureTests
{
    /// <summary>Writes what its frame saw of Enter: "plain" through the plain read, "held" through the holder's read.</summary>
    private sealed class KeyReader : Behaviour
    {
        public List<string> Journal = new();
        /// <summary>
        /// The object whose keys the held read asks for. It need not be the current holder, in
        /// which case that read finds nothing.
        /// </summary>
        public SceneObject? Holder;

        /// <summary>
        /// The reads are independent, so one frame can add several entries. The frame number in
        /// each shows exactly when a change of capture took effect.
        /// </summary>
        protected override void OnFrame()
        {
            var input = Engine.Input;
            if (input.GetKeyDown(Key.Enter))
                Journal.Add($"{Time.FrameCount}:plain");
            if (Holder is not null && input.GetKeyDown(Holder, Key.Enter))
                Journal.Add($"{Time.FrameCount}:held");
            if (input.PointerPressed)
                Journal.Add($"{Time.FrameCount}:pointer");
        }
    }

    /// <summary>
    /// The modal sits on a canvas with a higher sort order and covers (100, 100) but not (600,
    /// 600), which falls on the game box. Both are probed, so the fixture's journal tells which of
    /// them got a press.
    /// </summary>
    private static (UiFixture f, KeyReader reader, SceneObject modal) Setup()
    {
        var f = new UiFixture();
        f.Probe(f.Box("game", 0, 0, 1080, 1920));
        var overlay = f.Scene.Create("overlay");
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var modal = overlay.CreateChild("modal");
        modal.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(400, 400));
        modal.AddComponent<Image>();
        f.Probe(modal);
        var reader = f.Scene.Create("reader").AddComponent<KeyReader>();
        reader.Holder = modal;
        f.Load();
        return (f, reader, modal);
    }

    /// <summary>
    /// The key is queued before the step because the frame that runs next is the one that reads it.
    /// </summary>
    private static void KeyFrame(UiFixture f)
    {
        f.Engine.Input.QueueKeyDown(Key.Enter);
        f.Host.Step();
    }

    [Fact]
    public void Keys_go_to_the_holder_from_the_frame_after_it_took_the_capture_and_to_nobody_else_until_the_frame_after_release()
    {
        var (f, reader, modal) = Setup();
        // The fixture may already have run frames, so the expected numbers count from here.
        int start = f.Engine.Time.FrameCount;

        KeyFrame(f);                                // free: the game reads it
        f.Engine.Input.Capture(modal);
        KeyFrame(f);                                // held
        f.Engine.Input.Release(modal);
        KeyFrame(f);                                // free again
        f.Engine.Input.Capture(modal);              // taken and given back inside one frame: nobody reads that frame
        reader.Journal.Add("-");
        f.Engine.Input.QueueKeyDown(Key.Enter);
        f.Host.Step();

        // The modal still has the capture in the fourth frame, so the entry after the dash is a
        // held read.
        Assert.Equal([$"{start + 1}:plain", $"{start + 2}:held", $"{start + 3}:plain", "-", $"{start + 4}:held"], reader.Journal);
    }

    [Fact]
    public void A_capture_taken_during_a_frame_hides_that_frames_keys_from_the_game_and_from_the_holder()
    {
        var (f, reader, modal) = Setup();
        f.Engine.Input.QueueKeyDown(Key.Enter);
        // Taken by a screen that opens in this frame, before the reader's step runs.
        var opener = f.Engine.CreateObject("opener");
        // First among its siblings, the opener runs before the reader, so the capture is already
        // in place when the reader asks for Enter.
        opener.SetSiblingIndex(0);
        opener.AddComponent<CaptureOnFrame>().Holder = modal;
        f.Host.Step();
        // The modal is the holder by now, yet its read is empty as well: the Enter that opened a
        // screen must not also act inside it.
        Assert.Empty(reader.Journal);
        Assert.Same(modal, f.Engine.Input.CaptureHolder);
    }

    private sealed class CaptureOnFrame : Behaviour
    {
        public SceneObject? Holder;

        protected override void OnFrame()
        {
            // Takes the capture only when it is free, so later frames do not capture again.
            if (Holder is not null && Engine.Input.CaptureHolder is null)
                Engine.Input.Capture(Holder);
        }
    }

    [Fact]
    public void While_captured_presses_reach_only_the_holders_subtree_and_plain_pointer_reads_see_nothing()
    {
        var (f, reader, modal) = Setup();
        f.Engine.Input.Capture(modal);
        f.Host.Step();

        f.Tap(600, 600);   // outside the modal: nothing
        f.Tap(100, 100);   // on the modal
        // The step after the release lets it take effect before the next tap, which would
        // otherwise still be kept from the game.
        f.Engine.Input.Release(modal);
        f.Host.Step();
        f.Tap(600, 600);   // the game again

        Assert.Equal(["modal.press", "modal.release", "modal.click", "game.press", "game.release", "game.click"], f.Journal);
        // The one pointer entry comes from the last tap. The two taps made during the capture
        // leave none, not even the one on the modal, because the reader uses the plain read.
        Assert.Single(reader.Journal, e => e.EndsWith(":pointer"));
    }

    [Fact]
    public void A_press_held_when_a_screen_opens_is_released_where_it_began_but_clicks_nothing()
    {
        var (f, _, modal) = Setup();
        f.Press(600, 600);
        f.Engine.Input.Capture(modal);
        // The game box still gets its release, so it is not left pressed, but the capture taken in
        // between cancels the click.
        f.Release(600, 600);
        Assert.Equal(["game.press", "game.release"], f.Journal);
    }

    [Fact]
    public void The_latest_capture_wins_and_the_earlier_holds_again_when_it_goes_even_by_destruction()
    {
        var (f, reader, modal) = Setup();
        var second = f.Engine.CreateObject("second");
        f.Engine.Input.Capture(modal);
        f.Engine.Input.Capture(second);
        KeyFrame(f);
        Assert.Empty(reader.Journal);                 // the reader asks for the first holder, which is not on top
        Assert.Same(second, f.Engine.Input.CaptureHolder);

        GameEngine.Destroy(second);
        // No key is queued for this frame, so it adds nothing to the reader's journal.
        f.Host.Step();                                // destroyed at the end of that frame, dropped at the start of the next
        KeyFrame(f);
        Assert.Same(modal, f.Engine.Input.CaptureHolder);
        // The count is read after the last step, so it names the frame of the second Enter. The
        // modal hears it without capturing again, as its earlier capture was kept beneath the
        // second one.
        Assert.Equal([$"{f.Engine.Time.FrameCount}:held"], reader.Journal);
    }
}
