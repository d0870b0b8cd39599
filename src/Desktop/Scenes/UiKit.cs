using System.Numerics;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.UI;
using static Tilvo.Desktop.Scenes.SceneKit;

namespace Tilvo.Desktop.Scenes;

using Text = Tilvo.Engine.UI.Text;

/// <summary>
/// Building blocks of the interface, in reference units of a 1080 x 1920 portrait canvas. Anchors follow the layout's
/// y-up rule: (0, 1) is the top-left corner, and a positive y offset moves up.
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>Pressed buttons darken; a disabled one greys and fades (its label takes that alpha too).</summary>
    public static readonly ColorBlock ButtonTints = new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.95f, 0.95f, 0.95f),
        PressedColor = new Color(0.75f, 0.75f, 0.75f),
        DisabledColor = new Color(0.85f, 0.85f, 0.85f, 0.75f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
        return obj;
    }

    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    public static Image Fill(SceneObject obj, Color color, float cornerRadius = 0, bool hitTarget = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.HitTarget = hitTarget;
        return image;
    }

    /// <summary>A fill behind a panel that dims the whole window, not only the interface column, and takes its presses.</summary>
    public static Image Backdrop(SceneObject panel, Color color)
    {
        var image = Fill(Stretch(panel, "Backdrop"), color);
        image.CoversScreen = true;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, SpriteShape shape, Color color, Vector2 anchor, float side, Vector2 position = default)
    {
        var image = Node(parent, name, anchor, new Vector2(side, side), position).AddComponent<Image>();
        image.Sprite = new Sprite(shape);
        image.Color = color;
        image.HitTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, Vector2 anchor, Vector2 size,
        Vector2 position = default, TextAlignment alignment = TextAlignment.Center, bool shadow = false, Vector2? pivot = null)
    {
        var text = Node(parent, name, anchor, size, position, pivot).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.HitTarget = false;
        if (shadow)
        {
            text.ShadowColor = UiPalette.TextShadow;
            text.ShadowOffset = new Vector2(0, fontSize * 0.06f);
        }
        return text;
    }

    /// <summary>A white title with an ink outline and drop shadow, so it reads over the sky and the white tiles alike.</summary>
    public static Text Title(SceneObject parent, string name, string value, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 position, Vector2? pivot = null) =>
        Outlined(Label(parent, name, value, fontSize, UiPalette.Light, anchor, size, position, pivot: pivot));

    /// <summary>Gives a text the titles' ink rim and drop shadow, scaled to its size.</summary>
    public static Text Outlined(Text text)
    {
        text.OutlineColor = UiPalette.Ink;
        text.OutlineWidth = text.FontSize * 0.035f;
        text.ShadowColor = UiPalette.Ink.WithAlpha(0.55f);
        text.ShadowOffset = new Vector2(0, text.FontSize * 0.07f);
        return text;
    }

    /// <summary>A pressable area: the engine button tints its background on press, the game listens to the events.</summary>
    public static OskelButton Pressable(SceneObject obj, Graphic background)
    {
        obj.AddComponent<Button>().Set("_colors", ButtonTints).Set("_targetGraphic", background);
        return obj.AddComponent<OskelButton>();
    }

    /// <summary>A round button with an icon; a darker disc below gives it depth.</summary>
    public static OskelButton RoundButton(SceneObject parent, string name, SpriteShape icon, Color face, Color iconColor,
        Vector2 anchor, float diameter, Vector2 position, Vector2? pivot = null)
    {
        var size = new Vector2(diameter, diameter);
        var depth = Node(parent, name + " Depth", anchor, size, position + new Vector2(0, -10), pivot);
        Disc(depth, Darker(face)).HitTarget = false;
        var obj = Node(parent, name, anchor, size, position, pivot);
        var background = Disc(obj, face);
        Icon(obj, "Icon", icon, iconColor, Middle, diameter * 0.55f);
        return Pressable(obj, background);
    }

    /// <summary>A rounded slab with a darker lip below: the game's main button shape.</summary>
    public static (OskelButton Button, SceneObject Face) SlabButton(SceneObject parent, string name, Color face,
        Vector2 anchor, Vector2 size, Vector2 position)
    {
        float radius = size.Y * 0.3f;
        Fill(Node(parent, name + " Depth", anchor, size, position + new Vector2(0, -14)), Darker(face), radius, hitTarget: false);
        var obj = Node(parent, name, anchor, size, position);
        var background = Fill(obj, face, radius);
        return (Pressable(obj, background), obj);
    }

    /// <summary>
    /// A slab button whose lip and face are children of the button's own object, so showing or hiding that object
    /// shows or hides the whole button.
    /// </summary>
    public static (OskelButton Button, SceneObject Face) BoxedSlabButton(SceneObject parent, string name, Color face,
        Vector2 anchor, Vector2 size, Vector2 position)
    {
        float radius = size.Y * 0.3f;
        var obj = Node(parent, name, anchor, size, position);
        Fill(Node(obj, "Depth", Middle, size, new Vector2(0, -14)), Darker(face), radius, hitTarget: false);
        var faceObject = Node(obj, "Face", Middle, size);
        var background = Fill(faceObject, face, radius);
        return (Pressable(obj, background), faceObject);
    }

    /// <summary>A translucent pill with a gem and a number: the balance over the playfield.</summary>
    public static Text GemBalance(SceneObject parent, Vector2 position)
    {
        var pill = Node(parent, "Gems", TopRight, new Vector2(300, 110), position, pivot: TopRight);
        Fill(pill, UiPalette.Pill, 55, hitTarget: false);
        Icon(pill, "Gem", SpriteShape.Gem, UiPalette.Gem, Left, 80, new Vector2(62, 0));
        return Label(pill, "Amount", "0", 64, UiPalette.Light, Right, new Vector2(190, 110), new Vector2(-34, 0), TextAlignment.Right,
            shadow: true, pivot: Right);
    }

    /// <summary>A motion of the interface: on real time, so it plays on while the run is held.</summary>
    public static T UiTween<T>(SceneObject obj, TweenerTags tag, float duration, AnimationCurve curve, object from, object to, float delay = 0f)
        where T : Tweener, new() =>
        Tween<T>(obj, tag, duration, curve, from, to, delay).Set("_unscaledTime", true);

    /// <summary>Pops in (fade and a slight overshooting grow, a quarter second) and fades out (a fifth of a second).</summary>
    public static void PanelMotions(SceneObject panel)
    {
        panel.AddComponent<CanvasGroup>();
        var fadeIn = AnimationCurve.Linear(0, 0, 1, 1);
        var fadeOut = AnimationCurve.EaseInOut(0, 0, 1, 1);
        UiTween<TweenerGroupAlpha>(panel, TweenerTags.PANEL_OPEN, 0.25f, fadeIn, 0f, 1f);
        UiTween<TweenerScale>(panel, TweenerTags.PANEL_OPEN, 0.25f, AnimationCurve.BackOut(0.06f), new Vector3(0.9f, 0.9f, 1), Vector3.One);
        UiTween<TweenerGroupAlpha>(panel, TweenerTags.PANEL_CLOSE, 0.2f, fadeOut, 1f, 0f);
        UiTween<TweenerScale>(panel, TweenerTags.PANEL_CLOSE, 0.2f, fadeOut, Vector3.One, new Vector3(0.96f, 0.96f, 1));
        // Before the panel itself, so its groups are gathered when the panel hides at creation.
        panel.AddComponent<TweenerAnimator>();
    }

    public static Color Darker(Color c, float factor = 0.78f) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    private static Image Disc(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(SpriteShape.Circle);
        image.Color = color;
        return image;
    }
}
