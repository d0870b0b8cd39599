/*
 * Builds a scene with one full-screen panel for trying out ads by hand. Build adds PanelTestAds to
 * the panel first, because the button table binds its methods as click handlers, then stacks the
 * buttons and places a text well at the bottom. The well's text goes to the panel last, once it
 * exists. Label and Button do the shared layout, both measuring from the top centre of their
 * parent.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The ads test scene: buttons that drive the ads facade directly, and the latest callbacks that came back. Banners
/// and full-screen ads appear over it on the stand-ins' own canvas.
/// </summary>
public static class TestAdsScene
{
    /// <summary>
    /// The startup scene uses 0 and the playfield 1, so this index has to stay distinct from both.
    /// </summary>
    public const int BuildIndex = 2;
    public const string Name = "TestAds";

    private static readonly Color Background = Color.FromHex("#1D3557");
    private static readonly Color ButtonFill = Color.FromHex("#3AAFA9");
    private static readonly Color NavigateFill = Color.FromHex("#F4A261");
    private static readonly Color Ink = Color.FromHex("#FFFDF8");
    private static readonly Color Dim = Color.FromHex("#A8DADC");
    private static readonly Color Well = Color.FromHex("#14213D");

    public static Scene Build(AppPlatform platform)
    {
        var scene = new Scene(Name, BuildIndex);
        var canvasObject = scene.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.CreateChild("Panel");
        root.AddComponent<RectTransform>().Stretch();
        var fill = root.AddComponent<Image>();
        fill.Color = Background;
        // Carries the background past the interface column, so nothing shows beside it.
        fill.CoversScreen = true;
        var panel = root.AddComponent<PanelTestAds>();

        Label(root, "Title", "Ads test", 84, Ink, new Vector2(0, -120), new Vector2(1000, 120));
        Label(root, "Platform", $"Platform: {PlatformName(platform)}", 40, Dim, new Vector2(0, -220), new Vector2(1000, 60));

        (string Label, Action Click, Color Fill)[] buttons =
        [
            ("Fetch banner", panel.ShowBanner, ButtonFill),
            ("Show banner", panel.LoadBanner, ButtonFill),
            ("Hide banner", panel.HideBanner, ButtonFill),
            ("Interstitial", panel.ShowIntersitial, ButtonFill),
            ("Rewarded video", panel.ShowRewarded, ButtonFill),
            ("Game services test", panel.GoToGameServicesScene, NavigateFill),
        ];
        // Each row starts 150 below the last and is 124 high, leaving a gap of 26. The first top
        // edge is at -340 and the sixth at -340 - 5 * 150 = -1090, so another entry needs 150 more
        // units above the well.
        for (int i = 0; i < buttons.Length; i++)
            Button(root, buttons[i].Label, buttons[i].Fill, new Vector2(0, -340 - i * 150), buttons[i].Click);

        var well = root.CreateChild("Callbacks");
        // Anchored to the bottom centre while the buttons hang from the top, so the space between
        // them changes with the canvas height.
        well.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(980, 430), new Vector2(0, 230));
        var wellImage = well.AddComponent<Image>();
        wellImage.Color = Well;
        wellImage.CornerRadius = 28;
        var heading = Label(well, "Heading", "Latest callbacks", 36, Dim, new Vector2(0, -20), new Vector2(900, 56));
        heading.Alignment = TextAlignment.Left;
        // Inside the 430-high well the heading ends at 20 + 56 = 76 and this box runs from 90 to
        // 410, leaving 20 below.
        var line = Label(well, "Line", "No callbacks yet", 32, Ink, new Vector2(0, -90), new Vector2(900, 320));
        line.Alignment = TextAlignment.TopLeft;
        // The field is named by a string, so a rename in PanelTestAds must be repeated here.
        panel.Set("_callbacksText", line);
        return scene;
    }

    /// <summary>
    /// Any platform without its own case reads as "desktop".
    /// </summary>
    private static string PlatformName(AppPlatform platform) => platform switch
    {
        AppPlatform.IPhone => "ios",
        AppPlatform.Android => "android",
        AppPlatform.Editor => "editor",
        _ => "desktop",
    };

    // Placed from the top centre of the parent: y is the offset of the rect's top edge.
    private static Tilvo.Engine.UI.Text Label(SceneObject parent, string name, string value, float size, Color color, Vector2 topCentre, Vector2 box)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), box, topCentre);
        var text = obj.AddComponent<Tilvo.Engine.UI.Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.HitTarget = false;
        // Alignment is left unset; callers that need a particular one set it on the returned text.
        return text;
    }

    private static void Button(SceneObject parent, string label, Color fill, Vector2 topCentre, Action onClick)
    {
        var obj = parent.CreateChild(label);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(760, 124), topCentre);
        var image = obj.AddComponent<Image>();
        image.Color = fill;
        // Half the height of 124, which makes the ends fully round.
        image.CornerRadius = 62;
        obj.AddComponent<Button>().OnClick += onClick;
        // The text box matches the button's size and Label turns its hit target off, so it doesn't
        // catch presses meant for the image.
        var text = Label(obj, "Label", label, 46, Ink, Vector2.Zero, new Vector2(760, 124));
        text.Alignment = TextAlignment.Center;
    }
}
