/*
 * Builds the test scene in code and returns it ready to load. Build lays a backdrop, a title, a
 * status line, two columns of buttons and a callbacks area on one canvas, and each button calls a
 * method of the PanelTestGameServices component on that canvas. The two texts that the panel
 * writes to are handed over last, once both exist. Label and TextButton place things from the top
 * centre, so their y offsets are negative.
 */
using System.Numerics;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using UiText = Tilvo.Engine.UI.Text;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The game services test scene: a button for each operation of the facade, the backend and sign-in state on top
/// and the last callbacks heard at the bottom.
/// </summary>
public static class TestGameServicesScene
{
    public const int BuildIndex = 3;
    public const string Name = "TestGameServices";

    private static readonly Color Background = Color.FromHex("#1D2B3A");
    private static readonly Color ButtonFace = Palette.TileSide;
    private static readonly Color Ink = Color.FromHex("#FFFDF8");
    private static readonly Color Muted = Color.FromHex("#B8C4D0");

    public static Scene Build()
    {
        var scene = new Scene(Name, BuildIndex);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = canvas.CreateChild("Background");
        backdrop.AddComponent<RectTransform>().Stretch();
        var fill = backdrop.AddComponent<Image>();
        fill.Color = Background;
        fill.CoversScreen = true;

        Label(canvas, "Title", "Game services", 84, Ink, new Vector2(0, -150));
        var status = Label(canvas, "Status", "", 44, Muted, new Vector2(0, -250));
        // Created before the button table, whose method groups bind to this very instance.
        var panel = canvas.AddComponent<PanelTestGameServices>();

        (string Label, Action Click)[] buttons =
        [
            ("Sign in", panel.Authenticate),
            ("Sign out", panel.SignOut),
            ("Achievements", panel.ShowAchievementsUI),
            ("Leaderboard", panel.ShowLeaderboardUI),
            ("Report score", panel.ReportScore),
            ("Unlock test", panel.UnlockAchievement),
            ("Load score", panel.GetScore),
            ("Go to TestAds", panel.GoToAdsScene),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = i % 2 == 0 ? -250 : 250;
            // Integer division puts two buttons on a row: i = 0 and 1 give y = -440, i = 6 and 7
            // give -440 - 3 * 200 = -1040.
            float y = -440 - (i / 2) * 200;
            TextButton(canvas, buttons[i].Label, new Vector2(x, y), buttons[i].Click);
        }

        Label(canvas, "CallbacksHeading", "Last callbacks", 40, Muted, new Vector2(0, -1300));
        var callbacks = Label(canvas, "Callbacks", "", 40, Ink, new Vector2(0, -1400));
        callbacks.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1000, 160);
        // The strings name the panel's fields, so the compiler won't notice a rename there.
        panel.Set("_callbacksText", callbacks).Set("_statusText", status);
        return scene;
    }

    private static UiText Label(SceneObject parent, string name, string value, float size, Color color, Vector2 fromTop)
    {
        var obj = parent.CreateChild(name);
        // The box is 1.6 times the font size high, so size 84 gives 134.4 units.
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(1000, size * 1.6f), fromTop, new Vector2(0.5f, 0.5f));
        var text = obj.AddComponent<UiText>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        // Labels take no presses, so one lying over a button leaves them to the button's face.
        text.HitTarget = false;
        return text;
    }

    private static void TextButton(SceneObject parent, string label, Vector2 fromTop, Action onClick)
    {
        var obj = parent.CreateChild(label);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(440, 150), fromTop, new Vector2(0.5f, 0.5f));
        var face = obj.AddComponent<Image>();
        face.Color = ButtonFace;
        face.CornerRadius = 40;
        obj.AddComponent<Button>().OnClick += onClick;
        var text = Label(obj, "Label", label, 46, Ink, Vector2.Zero);
        // Replaces the placement Label has just made, so the text fills the 440 x 150 button
        // instead of a box 1000 wide.
        text.GetComponent<RectTransform>()!.Stretch();
    }
}
