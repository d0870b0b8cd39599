/*
 * Poses a drawn scene from the seconds elapsed since a clip began and runs the countdown that
 * decides when the clip can be closed. Build makes the objects, Play resets the state of one
 * showing and opens the screen, and Animate passes each frame's unscaled time to Step. Step ends
 * the countdown through FinishCountdown, which swaps the badge for the close button and tells the
 * caller. OnClosed then hands control back through the second callback. The same objects serve one
 * clip after another, so whatever a clip changes has to be set again in Play.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Platform.Screens;
using static Tilvo.Platform.Screens.ScreenKit;

namespace Tilvo.Platform.Ads;

/// <summary>
/// The house ad: a short clip of the game itself (the orange hero running over the path, gems, the name "Tilvo")
/// with a countdown. The close button appears when the countdown ends and takes the focus; Escape closes at any
/// time, Enter once the close button shows. A rewarded clip tells its reward when the countdown completes, never when closed before.
/// </summary>
public sealed class HouseAdScreen : ModalScreen
{
    /// <summary>
    /// The kind sets the captions, and Landing also forces a zero countdown. Whether a reward is
    /// told depends on the callback given to Play, not on the kind.
    /// </summary>
    public enum Clip
    {
        Interstitial,
        Rewarded,
        /// <summary>What a click on a banner opens: the same picture, closable at once.</summary>
        Landing,
    }

    // The game's colours.
    private static readonly Color Sky = Color.FromHex("#8ECAE6");
    private static readonly Color TileTop = Color.FromHex("#FFF6E5");
    private static readonly Color TileSide = Color.FromHex("#3AAFA9");
    private static readonly Color TileDeep = Color.FromHex("#2B7A78");
    private static readonly Color GemPink = Color.FromHex("#FF4F8B");
    private static readonly Color HeroBody = Color.FromHex("#FF9F1C");
    private static readonly Color HeroLight = Color.FromHex("#FFB347");
    private static readonly Color HeroDark = Color.FromHex("#E07A1F");
    private static readonly Color Boots = Color.FromHex("#7F4F24");
    private static readonly Color Pupil = Color.FromHex("#1D1D2C");
    private static readonly Color Badge = Color.FromHex("#FFD166");

    private const int TileCount = 6;
    private const float TileSpacing = 270;
    /// <summary>
    /// In canvas units per second: the path of 6 x 270 = 1620 units passes once in 1620 / 480 =
    /// 3.375 seconds.
    /// </summary>
    private const float RunSpeed = 480;
    private const float GroundY = -120;

    /// <summary>
    /// Ready-made texts for 0 to 9, so a short countdown builds no new string each second.
    /// </summary>
    private static readonly string[] s_numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly RectTransform[] _tiles = new RectTransform[TileCount];
    private readonly SceneObject[] _gems = new SceneObject[TileCount];
    /// <summary>
    /// Build fills these objects; Play and Step use them without a null check, so Build has to run
    /// first.
    /// </summary>
    private RectTransform _hero = null!;
    private RectTransform _frontBoot = null!;
    private RectTransform _backBoot = null!;
    private RectTransform _cloudA = null!;
    private RectTransform _cloudB = null!;
    private SceneObject _countdownBadge = null!;
    private Text _countdownNumber = null!;
    private Text _caption = null!;
    private Button _close = null!;

    private Clip _clip;
    private float _length;
    private float _elapsed;
    /// <summary>
    /// The number the badge shows now. Seconds left are at least 1 whenever they are compared with
    /// it, so -1 forces the first write.
    /// </summary>
    private int _shownSecond = -1;
    private bool _countdownDone;
    private Action? _onCountdownDone;
    private Action? _onClosed;

    public Clip Playing => _clip;

    /// <summary>
    /// Stays true after the screen closes, until the next Play resets it.
    /// </summary>
    public bool CountdownDone => _countdownDone;

    public bool CloseButtonShown => _close.SceneObject.ActiveSelf;

    public Button CloseButton => _close;

    /// <summary>What the caption under the countdown says now.</summary>
    public string Caption => _caption.Value;

    /// <summary>Opens the clip; <paramref name="onCountdownDone"/> runs once if the countdown completes, <paramref name="onClosed"/> when it closes.</summary>
    internal void Play(Clip clip, float seconds, Action? onCountdownDone, Action onClosed)
    {
        _clip = clip;
        // A landing page ignores the seconds given. With a length of 0, the Step call below
        // completes the countdown before Play returns, so the close button is there from the
        // start.
        _length = clip == Clip.Landing ? 0 : MathF.Max(0, seconds);
        _elapsed = 0;
        _shownSecond = -1;
        _countdownDone = false;
        _onCountdownDone = onCountdownDone;
        _onClosed = onClosed;
        // An earlier clip that ran to its end left the button showing and the badge hidden.
        _close.SceneObject.SetActive(false);
        _countdownBadge.SetActive(_length > 0);
        _caption.Value = clip switch
        {
            Clip.Rewarded => "Watch to the end for your reward",
            Clip.Landing => "Thanks for looking! Tap to turn, don't fall.",
            _ => "One tap. Endless path.",
        };
        Open();
        // Poses the scene for time 0 and writes the first number, instead of leaving the last
        // clip's picture until the next frame.
        Step(0);
    }

    protected override void Build()
    {
        // The clip is portrait: beside the column the game shows dimmed, as a phone ad shows on a wide screen.
        Backdrop(SceneObject, Dim);
        var picture = SceneObject.CreateChild("Picture");
        picture.AddComponent<RectTransform>().Stretch();
        picture.AddComponent<Image>().Color = Sky;
        // The cloud positions given here last only until the first Step, which sets both x and y
        // again.
        _cloudA = Panel(SceneObject, "Cloud", Color.White.WithAlpha(0.8f), Top, new Vector2(300, 90), new Vector2(-260, -620), 45).GetComponent<RectTransform>()!;
        _cloudB = Panel(SceneObject, "Cloud", Color.White.WithAlpha(0.65f), Top, new Vector2(220, 70), new Vector2(300, -760), 35).GetComponent<RectTransform>()!;

        // Made before the title so that it lies beneath it, 8 units to the right and 8 lower.
        Label(SceneObject, "Title shadow", "Tilvo", 200, TileDeep, Top, new Vector2(900, 240), new Vector2(8, -268));
        Label(SceneObject, "Title", "Tilvo", 200, Color.White, Top, new Vector2(900, 240), new Vector2(0, -260));
        _caption = Label(SceneObject, "Caption", "", 46, Pupil, Top, new Vector2(1000, 80), new Vector2(0, -500));

        var ground = SceneObject.CreateChild("Ground");
        Place(ground, Center, new Vector2(1080, 400), new Vector2(0, GroundY));
        for (int i = 0; i < TileCount; i++)
        {
            var tile = ground.CreateChild("Tile");
            _tiles[i] = Place(tile, Center, new Vector2(250, 150));
            Panel(tile, "Side", TileSide, Bottom, new Vector2(250, 110), cornerRadius: 14);
            Panel(tile, "Top", TileTop, Top, new Vector2(250, 60), cornerRadius: 14);
            _gems[i] = Icon(tile, "Gem", SpriteShape.Gem, GemPink, Top, new Vector2(80, 80), new Vector2(0, 100)).SceneObject;
            // Tiles 1, 3 and 5 carry gems. The even tile count keeps the alternation unbroken
            // where the last tile meets the first.
            _gems[i].SetActive(i % 2 == 1);
        }

        var hero = SceneObject.CreateChild("Hero");
        // Step repeats this x and base height when it bobs the hero, so change both places
        // together.
        _hero = Place(hero, Center, new Vector2(190, 240), new Vector2(-150, GroundY + 150));
        // The boots come before the body so that it covers their tops; Step gives them their
        // offsets.
        _backBoot = Panel(hero, "Back boot", Boots, Bottom, new Vector2(70, 34), cornerRadius: 10).GetComponent<RectTransform>()!;
        _frontBoot = Panel(hero, "Front boot", Boots, Bottom, new Vector2(70, 34), cornerRadius: 10).GetComponent<RectTransform>()!;
        Panel(hero, "Body", HeroBody, Bottom, new Vector2(190, 190), new Vector2(0, 26), 26);
        Panel(hero, "Shade", HeroDark, Bottom, new Vector2(190, 36), new Vector2(0, 26), 18);
        Panel(hero, "Cap", HeroDark, Top, new Vector2(80, 34), cornerRadius: 10);
        Panel(hero, "Shine", HeroLight, Top, new Vector2(150, 30), new Vector2(-10, -44), 15);
        Panel(hero, "Eye", Color.White, Center, new Vector2(50, 54), new Vector2(10, 10), 25);
        Panel(hero, "Eye", Color.White, Center, new Vector2(50, 54), new Vector2(62, 10), 25);
        Panel(hero, "Pupil", Pupil, Center, new Vector2(24, 30), new Vector2(20, 6), 12);
        Panel(hero, "Pupil", Pupil, Center, new Vector2(24, 30), new Vector2(72, 6), 12);

        Label(SceneObject, "Tagline", "Tap to turn \u00B7 Collect gems \u00B7 Don't fall", 40, TileDeep, Bottom, new Vector2(1000, 70), new Vector2(0, 140));

        var badge = Panel(SceneObject, "Ad badge", Badge, new Vector2(0, 1), new Vector2(110, 64), new Vector2(40, -60), 14).SceneObject;
        Label(badge, "Text", "Ad", 40, Pupil, Center, new Vector2(110, 64));

        _countdownBadge = Panel(SceneObject, "Countdown", TileDeep, Bottom, new Vector2(200, 200), new Vector2(0, 300), 100).SceneObject;
        _countdownNumber = Label(_countdownBadge, "Number", "", 110, Color.White, Center, new Vector2(200, 200));

        var close = Panel(SceneObject, "Close", Pupil.WithAlpha(0.75f), new Vector2(1, 1), new Vector2(130, 130), new Vector2(-40, -50), 65);
        _close = close.SceneObject.AddComponent<Button>();
        _close.OnClick += Close;
        MainButton = _close;
        Icon(close.SceneObject, "Cross", SpriteShape.Close, Color.White, Center, new Vector2(90, 90));
    }

    protected override void OnPrimary()
    {
        // Before the countdown ends the primary action does nothing, so it cannot cut a clip
        // short.
        if (CloseButtonShown)
            Close();
    }

    protected override void OnClosed()
    {
        // Both callbacks are cleared before the caller's runs: a reward can no longer follow the
        // close, and a Play started from inside the callback keeps its own new callbacks.
        var onClosed = _onClosed;
        _onClosed = null;
        _onCountdownDone = null;
        onClosed?.Invoke();
    }

    protected override void Animate(float unscaledDeltaTime) => Step(unscaledDeltaTime);

    private void Step(float dt)
    {
        _elapsed += dt;
        float t = _elapsed;

        // The path runs left under the hero and wraps round; the gems ride their tiles.
        float span = TileCount * TileSpacing;
        // Distance run within the current lap, from 0 up to but not including 1620.
        float shift = t * RunSpeed % span;
        for (int i = 0; i < TileCount; i++)
        {
            // Adding span keeps the remainder from going negative. Results run from -675 up to
            // just under 945, so a tile jumps back to the right only once it is past the left edge
            // of the 1080-wide ground. After 1 second shift is 480: tile 0 is at 1140 - 675 = 465,
            // and tile 2 at 60 - 675 = -615.
            float x = (i * TileSpacing - shift + span) % span - span / 2 + TileSpacing / 2;
            _tiles[i].AnchoredPosition = new Vector2(x, 0);
        }
        // The absolute value turns the sine into hops of 0 to 22 units, never below the base
        // height.
        float bob = MathF.Abs(MathF.Sin(t * 11f)) * 22f;
        _hero.AnchoredPosition = new Vector2(-150, GroundY + 150 + bob);
        // Flips seven times a second; one boot is raised by 12 while the other is down.
        bool stride = (int)(t * 7f) % 2 == 0;
        _frontBoot.AnchoredPosition = new Vector2(stride ? 48 : 22, stride ? 12 : 0);
        _backBoot.AnchoredPosition = new Vector2(stride ? -40 : -58, stride ? 0 : 12);
        // Drifts from x 680 to -720 in 35 seconds, then starts over; the second cloud goes from
        // 700 to -700 in 56.
        _cloudA.AnchoredPosition = new Vector2(260 - (t * 40f % 1400) + 420, -620);
        _cloudB.AnchoredPosition = new Vector2(300 - (t * 25f % 1400) + 400, -760);

        // Only the countdown stops here; the animation above goes on until the screen closes.
        if (_countdownDone)
            return;
        if (_elapsed >= _length)
        {
            FinishCountdown();
            return;
        }
        // Rounded up, so a 5 second clip starts at 5 and shows 1 after 4.2 seconds. The check
        // above returns first at the end, so 0 is not shown.
        int left = (int)MathF.Ceiling(_length - _elapsed);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            _countdownNumber.Value = left < s_numbers.Length ? s_numbers[left] : left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void FinishCountdown()
    {
        _countdownDone = true;
        _countdownBadge.SetActive(false);
        _close.SceneObject.SetActive(true);
        // A landing page keeps the caption Play gave it.
        if (_clip == Clip.Rewarded)
            _caption.Value = "Reward earned!";
        else if (_clip == Clip.Interstitial)
            _caption.Value = "Thanks for watching";
        // Cleared before the call so it runs at most once per Play, and called last so that the
        // caller finds the close button already showing.
        var done = _onCountdownDone;
        _onCountdownDone = null;
        done?.Invoke();
    }
}
