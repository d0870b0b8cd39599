/*
 * Builds the daily reward as one root object with three centred children: a claim button, a
 * waiting pill and a floating amount. Build lays out their art, labels and tweens first, then adds
 * a DailyGemsController to the root and hands it the finished pieces by member name. Nothing here
 * counts time or grants gems; the controller receives the objects, texts and button for that.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.UI;
using static Tilvo.Desktop.Scenes.SceneKit;
using static Tilvo.Desktop.Scenes.UiKit;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The daily gems reward as one piece to place on a panel: a claim button with the amount, or a pill with the amount
/// to come and the countdown, and a "+N" that floats up and fades after a claim.
/// </summary>
public static class DailyGemsWidget
{
    /// <summary>
    /// The corner radii derive from this, 150 * 0.5 = 75, which rounds the ends fully. The offsets
    /// and text boxes in Build are fixed numbers, so a new size means adjusting them too.
    /// </summary>
    public static readonly Vector2 Size = new(640, 150);

    /// <summary>A streak that grows for five days and then stays at its best.</summary>
    public static List<DailyGemsController.Tier> DefaultTiers() =>
    [
        new() { Gems = 10, Hours = 24 },
        new() { Gems = 15, Hours = 24 },
        new() { Gems = 20, Hours = 24 },
        new() { Gems = 30, Hours = 24 },
        new() { Gems = 50, Hours = 24 },
    ];

    /// <summary>
    /// A null tier list gets a fresh set of defaults, while an empty list is passed on as it is.
    /// </summary>
    public static DailyGemsController Build(SceneObject parent, Vector2 anchor, Vector2 position,
        List<DailyGemsController.Tier>? tiers = null, DailyGemsController.EnumMode mode = DailyGemsController.EnumMode.REPEAT_LAST)
    {
        var root = Node(parent, "DailyGems", anchor, Size, position);

        var active = Node(root, "Claim", Middle, Size);
        // Same shape as the face but 12 units lower, so a darker rim shows beneath it. It takes no
        // hits, which leaves presses to the face.
        Fill(Node(active, "Depth", Middle, Size, new Vector2(0, -12)), Darker(UiPalette.Gem), Size.Y * 0.5f, hitTarget: false);
        var face = Node(active, "Face", Middle, Size);
        var background = Fill(face, UiPalette.Gem, Size.Y * 0.5f);
        Icon(face, "Gift", SpriteShape.Gift, UiPalette.Light, Left, 100, new Vector2(44, 4));
        Label(face, "Caption", "FREE GEMS", 50, UiPalette.Light, Left, new Vector2(300, 120), new Vector2(160, 0), TextAlignment.Left, shadow: true, pivot: Left);
        // Pivoted on its right edge, so a longer amount grows to the left and stays 50 units
        // inside the button.
        var activeGems = Label(face, "Amount", "+0", 64, UiPalette.Light, Right, new Vector2(180, 120), new Vector2(-50, 0), TextAlignment.Right, shadow: true, pivot: Right);
        var claim = Pressable(face, background);
        // A slow breath, so a reward waiting to be claimed catches the eye.
        var breath = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        // The curve ends at the 0 it started from, so the loop has no jump: at 0.7 s of 1.4 s the
        // width peaks at 640 * 1.05 = 672.
        UiTween<TweenerScale>(active, TweenerTags.PLAY_ON_ENABLE, 1.4f, breath, Vector3.One, new Vector3(1.05f, 1.05f, 1)).Set("_loop", true);

        var inactive = Node(root, "Waiting", Middle, Size);
        Fill(inactive, UiPalette.Pill, Size.Y * 0.5f, hitTarget: false);
        Icon(inactive, "Gift", SpriteShape.Gift, UiPalette.Light.WithAlpha(0.8f), Left, 90, new Vector2(44, 4));
        var inactiveGems = Label(inactive, "Amount", "+0", 56, UiPalette.Light, Left, new Vector2(180, 120), new Vector2(150, 0), TextAlignment.Left, shadow: true, pivot: Left);
        var time = Label(inactive, "Countdown", "00:00:00", 60, UiPalette.Light, Right, new Vector2(300, 120), new Vector2(-50, 0), TextAlignment.Right, shadow: true, pivot: Right);

        var anim = Node(root, "Claimed", Middle, new Vector2(400, 140));
        var animGems = Label(anim, "Amount", "+0", 96, UiPalette.Light, Middle, new Vector2(400, 140), shadow: true);
        var rise = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // The rise moves the parent while the fade works on the text itself. Both last 1.1 s, so
        // the amount is fully clear just as it reaches 220 units up.
        UiTween<TweenerPositionAnchored>(anim, TweenerTags.PLAY_ON_ENABLE, 1.1f, rise, Vector3.Zero, new Vector3(0, 220, 0));
        UiTween<TweenerGraphicAlfa>(animGems.SceneObject, TweenerTags.PLAY_ON_ENABLE, 1.1f, AnimationCurve.EaseInOut(0, 0, 1, 1), 1f, 0f);
        // Starts hidden; both tweens are tagged to play on enable, so activating the object is
        // what runs them.
        anim.SetActive(false);

        // Except for Tiers, the members are named by plain strings, so renaming one in the
        // controller gives no compile error here.
        return root.AddComponent<DailyGemsController>()
            .Set(nameof(DailyGemsController.Tiers), tiers ?? DefaultTiers())
            .Set("_mode", mode)
            .Set("_activeGameObject", active)
            .Set("_inactiveGameObject", inactive)
            .Set("_animGameObject", anim)
            .Set("_activeButton", claim)
            .Set("_gemsActiveText", activeGems)
            .Set("_gemsInactiveText", inactiveGems)
            .Set("_gemsAnimText", animGems)
            .Set("_timeText", time);
    }
}
