using System.Numerics;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Engine.Tests.UI;

public class FocusGroupTests
{
    /// <summary>
    /// A card with three buttons in a column (top, middle, bottom) and one beside the middle one (side), each with a
    /// probe unless told otherwise; "bottom" is the main button. Its group takes the plain keys each frame, as a panel
    /// on top does. Over it, on a canvas of its own, a modal with one button ("ok"), which holds nothing until asked.
    /// </summary>
    private sealed class Card
    {
        public readonly UiFixture F = new();
        public readonly SceneObject Root;
        public readonly SceneObject Modal;
        public readonly FocusGroup Group;
        public readonly GroupKeys Keys;
        public readonly Dictionary<string, SceneObject> Buttons = new();

        public Card(bool probes = true)
        {
            Root = F.Box("card", 0, 0, 1080, 1920);
            Root.GetComponent<Image>()!.HitTarget = false;
            Add("top", 400, 200, probes);
            Add("middle", 400, 600, probes);
            Add("side", 800, 600, probes);
            Add("bottom", 400, 1000, probes);
            Group = new FocusGroup(Root) { Main = Buttons["bottom"] };
            Keys = F.Scene.Create("keys").AddComponent<GroupKeys>();
            Keys.Group = Group;
            var overlay = F.Scene.Create("overlay");
            overlay.AddComponent<Canvas>().SortOrder = 5;
            Modal = F.Box("modal", 0, 1400, 500, 500, overlay);
            F.ChildBox("ok", Modal, 100, 100, 200, 100).AddComponent<Button>();
            F.Load();
        }

        public string Focused => F.Ui.Focused?.Name ?? "";

        public void Key(Key key)
        {
            F.Engine.Input.QueueKeyDown(key);
            F.Host.Step();
        }

        private void Add(string name, float x, float y, bool probe)
        {
            var obj = F.ChildBox(name, Root, x, y, 200, 200);
            obj.AddComponent<Button>();
            if (probe)
                F.Probe(obj);
            Buttons[name] = obj;
        }
    }

    /// <summary>Claims and navigates each frame, unless a holder is named that does not hold the capture now.</summary>
    private sealed class GroupKeys : Behaviour
    {
        public FocusGroup? Group;
        public SceneObject? Holder;

        protected override void OnFrame()
        {
            if (Holder is not null && !ReferenceEquals(Engine.Input.CaptureHolder, Holder))
                return;
            Group!.Claim(Engine.Ui);
            Group.Navigate(Engine.Ui, Engine.Input, Holder);
        }
    }

    [Fact]
    public void A_group_opens_on_its_main_button_and_keys_move_the_focus_without_wrapping()
    {
        var c = new Card();
        Assert.Equal("bottom", c.Focused);

        var seen = new List<string>();
        foreach (var key in new[] { Key.Down, Key.Up, Key.Right, Key.Right, Key.Up, Key.Up, Key.BackTab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab })
        {
            c.Key(key);
            seen.Add(c.Focused);
        }

        // Down at the bottom, right at the side, up and back at the top, Tab at the end: each stays where it is.
        Assert.Equal("bottom middle side side top top top middle side bottom bottom bottom", string.Join(' ', seen));
        Assert.Empty(c.F.Journal);
    }

    [Fact]
    public void A_hidden_or_disabled_button_takes_no_focus_and_a_hidden_main_button_gives_way_to_the_first_in_reading_order()
    {
        var c = new Card();
        c.Buttons["middle"].GetComponent<Button>()!.Enabled = false;
        c.Buttons["bottom"].SetActive(false);
        c.Group.Restart();
        c.F.Host.Step();
        Assert.Equal("top", c.Focused);

        c.Key(Key.Tab);
        Assert.Equal("side", c.Focused);
        c.Key(Key.Down);
        Assert.Equal("side", c.Focused);

        // Hidden under the focus, the button gives it up to the main one (here shown again).
        c.Buttons["bottom"].SetActive(true);
        c.Buttons["side"].SetActive(false);
        c.F.Host.Step();
        Assert.Equal("bottom", c.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button_as_the_pointer_does_and_its_button_shows_the_press_a_moment(Key key)
    {
        var c = new Card();
        int clicks = 0;
        var middle = c.Buttons["middle"].GetComponent<Button>()!;
        middle.OnClick += () => clicks++;
        c.Key(Key.Up);

        c.Key(key);
        Assert.Equal(["middle.press", "middle.release", "middle.click"], c.F.Journal);
        Assert.Equal(1, clicks);
        c.F.Host.Step();
        Assert.Equal(ButtonState.Pressed, middle.State);
        c.F.Host.Step(10);
        Assert.Equal(ButtonState.Normal, middle.State);
    }

    [Fact]
    public void A_group_that_lost_the_focus_to_another_takes_it_back_where_it_was_and_a_restart_goes_back_to_the_main_button()
    {
        var c = new Card();
        c.Key(Key.Up);
        c.Key(Key.Right);
        Assert.Equal("side", c.Focused);

        // The modal holds the keys and focuses its own button; the card's group, whose owner takes no keys then,
        // does not fight it meanwhile.
        c.Keys.Holder = c.Root;
        c.F.Engine.Input.Capture(c.Modal);
        new FocusGroup(c.Modal).Claim(c.F.Ui);
        c.Key(Key.Up);
        c.F.Host.Step(2);
        Assert.Equal("ok", c.Focused);

        c.F.Engine.Input.Release(c.Modal);
        c.Keys.Holder = null;
        c.F.Host.Step();
        Assert.Equal("side", c.Focused);

        c.Group.Restart();
        c.F.Host.Step();
        Assert.Equal("bottom", c.Focused);
    }

    [Fact]
    public void A_holder_group_reads_the_holders_keys_and_the_plain_reads_see_none_of_them()
    {
        var c = new Card();
        c.Keys.Holder = c.Root;
        c.F.Engine.Input.Capture(c.Root);
        c.Key(Key.Up);
        Assert.Equal("middle", c.Focused);

        // The same card read plainly (as a panel of the game beneath a modal would) hears nothing.
        c.Keys.Holder = null;
        c.Key(Key.Up);
        c.Key(Key.Enter);
        Assert.Equal("middle", c.Focused);
        Assert.Empty(c.F.Journal);
    }

    [Fact]
    public void The_ring_shows_from_the_first_key_hides_when_the_pointer_moves_and_is_drawn_around_the_focused_button_with_its_panel_fade()
    {
        var c = new Card();
        var group = c.Root.AddComponent<CanvasGroup>();
        Assert.False(c.F.Ui.FocusRingShown);
        Assert.Empty(Outlines(c));

        c.Key(Key.Up);
        Assert.True(c.F.Ui.FocusRingShown);
        var rings = Outlines(c);
        Assert.Equal(2, rings.Length);
        var button = new UiRect(400, 600, 200, 200);
        var style = FocusRingStyle.Default;
        // The dark edge lies under the ring and reaches past it on both sides.
        Assert.Equal(Grown(button, style.Gap - style.EdgeWidth), rings[0].Rect);
        Assert.Equal(style.Width + 2 * style.EdgeWidth, rings[0].LineWidth);
        Assert.Equal(Grown(button, style.Gap), rings[1].Rect);
        Assert.Equal((style.Color, style.Width), (rings[1].Color, rings[1].LineWidth));
        // Drawn right after the focused button's own subtree: the probe box's image, then the ring.
        var commands = c.F.Ui.BuildDrawList().Commands.ToArray();
        int ringAt = Array.FindIndex(commands, d => d.Kind == UiDrawKind.Outline);
        Assert.Equal(button, commands[ringAt - 1].Rect);

        group.Alpha = 0.5f;
        Assert.Equal(style.Color.A * 0.5f, Outlines(c)[1].Color.A, 3);

        c.F.Move(10, 10);
        Assert.False(c.F.Ui.FocusRingShown);
        Assert.Empty(Outlines(c));
        c.F.Host.Step();
        Assert.False(c.F.Ui.FocusRingShown);   // a pointer that stays where it is does not bring it back
        c.Key(Key.Down);
        Assert.True(c.F.Ui.FocusRingShown);
    }

    [Fact]
    public void A_disc_button_gets_a_round_ring_and_a_rounded_one_a_frame_with_its_corners()
    {
        var f = new UiFixture();
        var disc = f.Box("disc", 100, 100, 200, 200);
        disc.GetComponent<Image>()!.Sprite = new Sprite(SpriteShape.Circle);
        disc.AddComponent<Button>();
        var slab = f.Box("slab", 100, 500, 400, 150);
        slab.GetComponent<Image>()!.CornerRadius = 30;
        slab.AddComponent<Button>();
        f.Load();
        f.Engine.Input.QueueKeyDown(Key.Tab);
        f.Host.Step();
        var style = FocusRingStyle.Default;

        f.Ui.SetFocus(disc);
        Assert.All(Outlines(f), o => Assert.Equal(SpriteShape.Circle, o.Shape));
        f.Ui.SetFocus(slab);
        var ring = Outlines(f)[1];
        Assert.Equal((SpriteShape.RoundedRect, 30 + style.Gap), (ring.Shape, ring.CornerRadius));
    }

    [Fact]
    public void Steady_frames_of_key_navigation_presses_and_the_ring_drawn_allocate_nothing()
    {
        var c = new Card(probes: false);
        int clicks = 0;
        foreach (var button in c.Buttons.Values)
            button.GetComponent<Button>()!.OnClick += () => clicks++;
        Key[] keys = [Key.Up, Key.Right, Key.Tab, Key.BackTab, Key.Enter, Key.Down, Key.Left, Key.Space];
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                c.F.Engine.Input.QueueKeyDown(keys[i % keys.Length]);
                c.F.Host.Step();
                c.F.Ui.BuildDrawList();
            }
        }

        Frames(64);

        Assert.Equal(0, Allocations.Fewest(() => Frames(48)));
        Assert.True(clicks > 0);
        Assert.True(c.F.Ui.FocusRingShown);
    }

    private static UiDrawCommand[] Outlines(Card c) => Outlines(c.F);

    private static UiDrawCommand[] Outlines(UiFixture f) =>
        f.Ui.BuildDrawList().Commands.ToArray().Where(d => d.Kind == UiDrawKind.Outline).ToArray();

    private static UiRect Grown(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
