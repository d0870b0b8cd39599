/*
 * Checks how a Button turns interactability and the pointer into a state, fades the state's tint
 * onto a graphic and raises clicks. A test gets its own fixture from ButtonAt, adjusts the button,
 * calls Load, then drives the pointer through the fixture and steps the host in fixed frames so
 * that a fade advances by a known time. The results are read from the button, from the graphic's
 * Tint and DrawColor, or from the draw list, and colours are compared through AssertColor.
 */
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class ButtonTintTests
{
    /// <summary>
    /// Length of one step in seconds. Three steps make 0.05 s and six make 0.1 s, the default fade,
    /// so the step counts in the tests depend on this value.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Where the pointer ends up and whether it is down. HeldDraggedOff presses on the button and
    /// then leaves it without a release.
    /// </summary>
    public enum Pointer { Away, Over, HeldOver, HeldDraggedOff }

    /// <summary>
    /// Leaves the scene unloaded so that a caller can still change the button before Load. At (100,
    /// 100) the box covers x 100 to 300 and y 100 to 200, so the tests' point (150, 150) lies on it
    /// and (900, 900) lies off it.
    /// </summary>
    private static (UiFixture f, Button button, Image image) ButtonAt(float x, float y)
    {
        var f = new UiFixture();
        var obj = f.Box("button", x, y, 200, 100);
        var button = obj.AddComponent<Button>();
        var image = obj.GetComponent<Image>()!;
        return (f, button, image);
    }

    private static void Put(UiFixture f, Pointer pointer)
    {
        switch (pointer)
        {
            case Pointer.Away:
                f.Move(900, 900);
                break;
            case Pointer.Over:
                f.Move(150, 150);
                break;
            case Pointer.HeldOver:
                f.Press(150, 150);
                break;
            case Pointer.HeldDraggedOff:
                f.Press(150, 150);
                f.Move(900, 900);
                break;
        }
    }

    /// <summary>
    /// Disabled wins over both hovering and pressing, and a held pointer counts as Pressed only
    /// while it is over the button: dragged off, the state is Normal again. The disabled tint
    /// differs from the pressed one only in its alpha, 128 instead of 255.
    /// </summary>
    [Theory]
    [InlineData(true, Pointer.Away, ButtonState.Normal, 255, 255, 255, 255)]
    [InlineData(true, Pointer.Over, ButtonState.Highlighted, 245, 245, 245, 255)]
    [InlineData(true, Pointer.HeldOver, ButtonState.Pressed, 200, 200, 200, 255)]
    [InlineData(true, Pointer.HeldDraggedOff, ButtonState.Normal, 255, 255, 255, 255)]
    [InlineData(false, Pointer.Over, ButtonState.Disabled, 200, 200, 200, 128)]
    [InlineData(false, Pointer.HeldOver, ButtonState.Disabled, 200, 200, 200, 128)]
    public void State_follows_priority_and_settles_on_its_default_tint(bool interactable, Pointer pointer, ButtonState expected,
        byte r, byte g, byte b, byte a)
    {
        var (f, button, _) = ButtonAt(100, 100);
        button.Interactable = interactable;
        f.Load();
        Put(f, pointer);
        // Ten frames are about 0.167 s, longer than the 0.1 s fade, so the tint has reached its
        // final value.
        f.Host.Step(10, Frame);
        Assert.Equal(expected, button.State);
        AssertColor(Color.FromBytes(r, g, b, a), button.CurrentTint);
    }

    [Fact]
    public void Tint_multiplies_the_graphics_colour_for_drawing_and_never_changes_it()
    {
        var (f, button, image) = ButtonAt(100, 100);
        var own = new Color(1f, 0.5f, 0.25f, 0.8f);
        image.Color = own;
        f.Load();
        f.Press(150, 150);
        f.Host.Step(10, Frame);

        var pressed = Color.FromBytes(200, 200, 200);
        Assert.Equal(own, image.Color);
        // The product is taken channel by channel: red is 1 × 200/255, about 0.784, and green 0.5
        // × 200/255, about 0.392. The image's own colour must stay as set, or each change of state
        // would darken it further.
        AssertColor(own * pressed, image.DrawColor);
        AssertColor(own * pressed, f.Ui.BuildDrawList().Commands[0].Color);

        f.Release(150, 150);
        // A release alone would leave the pointer over the button, in the highlighted tint of 245.
        // Only the white normal tint gives the image's own colour back unchanged.
        f.Move(900, 900);
        f.Host.Step(10, Frame);
        AssertColor(own, f.Ui.BuildDrawList().Commands[0].Color);
    }

    [Fact]
    public void Tint_fades_over_a_tenth_of_a_second_of_unscaled_time_even_when_the_game_is_paused()
    {
        var (f, button, _) = ButtonAt(100, 100);
        f.Load();
        f.Move(900, 900);
        // With game time stopped, the fade can only advance on unscaled time.
        f.Engine.Time.TimeScale = 0;
        f.Press(150, 150);
        Assert.Equal(ButtonState.Pressed, button.State);
        AssertColor(Color.White, button.CurrentTint); // the fade starts from where the tint was

        f.Host.Step(3, Frame); // 0.05 s: half way
        AssertColor(Color.LerpUnclamped(Color.White, Color.FromBytes(200, 200, 200), 0.5f), button.CurrentTint);
        f.Host.Step(3, Frame);
        AssertColor(Color.FromBytes(200, 200, 200), button.CurrentTint);
    }

    [Fact]
    public void A_change_of_state_mid_fade_blends_on_from_the_tint_shown_then()
    {
        var (f, button, _) = ButtonAt(100, 100);
        f.Load();
        f.Move(900, 900);
        f.Press(150, 150);
        f.Host.Step(3, Frame);
        // Half way from white to 200, so about 0.892 a channel. The drag off must start the new
        // fade from this value, without a jump to either end.
        var midway = button.CurrentTint;
        f.Move(900, 900); // dragged off: back to normal
        AssertColor(midway, button.CurrentTint);
        // Six frames are one whole fade duration, counted from the change of state and not from
        // the first press.
        f.Host.Step(6, Frame);
        AssertColor(Color.White, button.CurrentTint);
    }

    [Fact]
    public void Enabling_shows_the_state_at_once_and_a_zero_fade_switches_at_once()
    {
        var (f, button, image) = ButtonAt(100, 100);
        f.Load();
        button.Enabled = false;
        // Changed while the button is disabled as a component, so that enabling has to pick up the
        // new state by itself, without fading from white.
        button.Interactable = false;
        button.Enabled = true; // no frame in between
        AssertColor(Color.FromBytes(200, 200, 200, 128), image.Tint);

        var colors = button.Colors;
        colors.FadeDuration = 0;
        button.Colors = colors;
        button.Interactable = true;
        // With a duration of zero a single frame must reach the new tint, where the default fade
        // would have covered only a sixth of the way.
        f.Host.Step(1, Frame);
        AssertColor(Color.White, image.Tint);
    }

    [Fact]
    public void Multiplier_scales_every_channel_of_the_state_colour()
    {
        var (f, button, image) = ButtonAt(100, 100);
        var colors = ColorBlock.Default;
        colors.ColorMultiplier = 0.5f;
        colors.NormalColor = new Color(1f, 0.8f, 0.6f, 1f);
        button.Colors = colors;
        f.Load();
        f.Move(900, 900);
        // Alpha is scaled too, from 1 to 0.5. No frames are stepped for a fade here, as the state
        // colour is already in place after loading.
        AssertColor(new Color(0.5f, 0.4f, 0.3f, 0.5f), image.Tint);
    }

    [Fact]
    public void Click_is_raised_only_while_interactable_but_the_pointer_events_still_reach_the_object()
    {
        var (f, button, _) = ButtonAt(100, 100);
        f.Probe(button.SceneObject);
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Load();
        f.Tap(150, 150);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        f.Tap(150, 150);
        Assert.Equal(1, clicks);
        // The probe logs the second click as well, while the counter stays at 1: Interactable
        // holds back OnClick, not the pointer events.
        Assert.Equal(["button.press", "button.release", "button.click", "button.press", "button.release", "button.click"], f.Journal);
    }

    [Fact]
    public void A_button_without_a_graphic_of_its_own_tints_the_one_it_is_given_and_releases_the_old_one()
    {
        var (f, button, image) = ButtonAt(100, 100);
        var icon = f.ChildBox("icon", button.SceneObject, 0, 0, 50, 50).GetComponent<Image>()!;
        button.Interactable = false;
        f.Load();
        button.TargetGraphic = icon;
        f.Host.Step(1, Frame);
        // The old image must be back to white after one frame, or it would keep the disabled tint
        // with no button left to clear it.
        AssertColor(Color.White, image.Tint);
        AssertColor(Color.FromBytes(200, 200, 200, 128), icon.Tint);
    }

    /// <summary>
    /// Compares to three decimals, which absorbs float rounding in fades and products but still
    /// tells neighbouring byte values apart, as one byte step is about 0.004.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
