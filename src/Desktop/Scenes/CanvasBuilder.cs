using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using static Tilvo.Desktop.Scenes.UiKit;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The game canvas and its panels, laid out on a 1080 x 1920 portrait reference. Panels are siblings in drawing
/// order: the in-game panel at the back, the dialogs that open over others (settings) at the front.
/// </summary>
public static class CanvasBuilder
{
    public const string CanvasName = "Canvas";

    /// <summary>The maker's privacy page, opened from the settings panel.</summary>
    public const string PrivacyPolicyAddress = "https://oskel.example/privacy";

    public static GameCanvas Build(Scene scene)
    {
        var root = scene.Create(CanvasName);
        root.AddComponent<Canvas>().Set("_referenceResolution", Canvas.DefaultReferenceResolution).Set("_matchWidthOrHeight", 0.5f);
        var game = BuildGamePanel(root);
        var shop = BuildShopPanel(root);
        var settings = BuildSettingsPanel(root);
        return root.AddComponent<GameCanvas>()
            .Set("_panelGame", game)
            .Set("_panelSettings", settings)
            .Set("_panelShop", shop);
    }

    internal static PanelGame BuildGamePanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelGame");
        PanelMotions(panel);
        var score = Label(panel, "Score", "0", 200, UiPalette.Light, Top, new Vector2(900, 240), new Vector2(0, -150), shadow: true, pivot: Top);
        var gems = GemBalance(panel, new Vector2(-40, -60));
        // Last, so it lies over everything and every press on the screen reaches it.
        var tapArea = Stretch(panel, "TapArea");
        tapArea.AddComponent<NonDrawingGraphic>();
        var tap = tapArea.AddComponent<OskelButton>();
        return panel.AddComponent<PanelGame>()
            .Set("_tapScreenButton", tap)
            .Set("_currentScoreText", score)
            .Set("_currentGemsText", gems);
    }

    internal static PanelShop BuildShopPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelShop");
        PanelMotions(panel);
        var gems = GemBalance(panel, new Vector2(-40, -60));
        var back = RoundButton(panel, "Back", SpriteShape.ArrowLeft, UiPalette.Light, UiPalette.Ink, TopLeft, 120, new Vector2(50, -55), pivot: TopLeft);
        Label(panel, "Title", "HEROES", 110, UiPalette.Light, Top, new Vector2(800, 160), new Vector2(0, -210), shadow: true, pivot: Top);

        // Either side of the hero, whom the camera frames in the middle of the view.
        var left = RoundButton(panel, "Left", SpriteShape.ChevronLeft, UiPalette.Light.WithAlpha(0.9f), UiPalette.Accent, Left, 150, new Vector2(30, 60));
        var right = RoundButton(panel, "Right", SpriteShape.ChevronRight, UiPalette.Light.WithAlpha(0.9f), UiPalette.Accent, Right, 150, new Vector2(-30, 60));

        var (buy, face) = SlabButton(panel, "Buy", UiPalette.Light, Bottom, new Vector2(600, 180), new Vector2(0, 300));
        var owned = Label(face, "Label", PanelShop.InUseLabel, 80, UiPalette.AccentDark, Middle, new Vector2(560, 160));
        // The shop shows either the label or the price with its gem, each on its own object.
        var gemIcon = Icon(face, "Gem", SpriteShape.Gem, UiPalette.Gem, Middle, 96, new Vector2(-70, 0));
        var price = Label(face, "Price", "0", 84, UiPalette.Ink, Middle, new Vector2(300, 160), new Vector2(-10, 0), TextAlignment.Left, pivot: Left);

        return panel.AddComponent<PanelShop>()
            .Set("_gemsText", gems)
            .Set("_buyButtonBoughtText", owned)
            .Set("_buyButtonPriceText", price)
            .Set("_buyButtonGemImage", gemIcon)
            .Set("_leftButton", left)
            .Set("_rightButton", right)
            .Set("_buyButton", buy)
            .Set("_backButton", back);
    }

    internal static PanelSettings BuildSettingsPanel(SceneObject canvas)
    {
        var panel = Stretch(canvas, "PanelSettings");
        PanelMotions(panel);
        Fill(Stretch(panel, "Backdrop"), UiPalette.Backdrop);
        Fill(Node(panel, "Card Depth", Middle, new Vector2(820, 860), new Vector2(0, -16)), Darker(UiPalette.Card), 70, hitTarget: false);
        var card = Node(panel, "Card", Middle, new Vector2(820, 860));
        Fill(card, UiPalette.Card, 70);
        Label(card, "Title", "SETTINGS", 88, UiPalette.Ink, Top, new Vector2(700, 140), new Vector2(0, -60), pivot: Top);
        var back = RoundButton(card, "Back", SpriteShape.ArrowLeft, UiPalette.Accent, UiPalette.Light, TopLeft, 120, new Vector2(24, -24));

        var sound = RoundButton(card, "Sound", SpriteShape.SoundOn, UiPalette.Accent, UiPalette.Light, Middle, 280, new Vector2(0, 40));
        var soundIcon = sound.SceneObject.Find("Icon")!.GetComponent<Image>()!;
        Label(card, "Sound Caption", "SOUND", 54, UiPalette.AccentDark, Middle, new Vector2(500, 80), new Vector2(0, -160));

        var link = Node(card, "Privacy", Bottom, new Vector2(560, 110), new Vector2(0, 70));
        var linkText = Label(link, "Label", "PRIVACY POLICY", 46, UiPalette.Accent, Middle, new Vector2(560, 80));
        Fill(Node(link, "Underline", Middle, new Vector2(420, 5), new Vector2(0, -30)), UiPalette.Accent, hitTarget: false);
        link.AddComponent<NonDrawingGraphic>();
        var terms = Pressable(link, linkText);

        return panel.AddComponent<PanelSettings>()
            .Set("_soundButton", sound)
            .Set("_termsButton", terms)
            .Set("_backButton", back)
            .Set("_soundIcon", soundIcon)
            .Set("_soundOnSprite", new Sprite(SpriteShape.SoundOn))
            .Set("_soundOffSprite", new Sprite(SpriteShape.SoundOff))
            .Set("_privacyPolicyUrl", PrivacyPolicyAddress);
    }
}
