using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;
using Tilvo.Engine.UI;
using UiText = Tilvo.Engine.UI.Text;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A camera above and in front of two rows of cubes. Bottom row: red, green, blue, always drawn. Top row: a
/// yellow cube whose renderer is disabled, a yellow cube on an inactive object, and an orange cube that turns
/// magenta at frame 2 — so only the magenta one may show up there. Below them, on a canvas, a rounded panel with a
/// dark title and an orange button with a white label. In a 540 x 960 view the canvas scale is 0.5, which puts the
/// panel at x 40..500, y 600..920, the title's rect at x 60..480, y 615..725 and the button at x 130..410, y 790..890
/// (view pixels, y down).
/// </summary>
internal sealed class FixtureScene
{
    public static readonly Color Background = Color.FromBytes(170, 215, 240);
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.85f, 0.2f);
    public static readonly Color Blue = new(0.15f, 0.25f, 0.95f);
    public static readonly Color Magenta = new(0.9f, 0.1f, 0.9f);

    public static readonly Color PanelColor = Color.FromBytes(250, 236, 200);
    public static readonly Color TitleColor = Color.FromBytes(30, 40, 70);
    public static readonly Color ButtonColor = Color.FromBytes(235, 120, 30);
    public static readonly Color LabelColor = Color.White;

    public static readonly Vector3 RedAt = new(-1.6f, 0, 0);
    public static readonly Vector3 GreenAt = new(0, 0, 0);
    public static readonly Vector3 BlueAt = new(1.6f, 0, 0);
    public static readonly Vector3 DisabledAt = new(-1.6f, 1.6f, 0);
    public static readonly Vector3 InactiveAt = new(0, 1.6f, 0);
    public static readonly Vector3 SwappedAt = new(1.6f, 1.6f, 0);

    private readonly Mesh _cube = MeshBuilder.Cube();

    public FixtureScene()
    {
        Scene = new Scene("Fixture");
        var cameraObject = Scene.Create("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 5, -8);
        cameraObject.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Background;

        var sun = Scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.7f;
        light.Ambient = new Color(0.35f, 0.35f, 0.35f);

        Cube("Red", RedAt, Red);
        Cube("Green", GreenAt, Green);
        Cube("Blue", BlueAt, Blue);
        Cube("Disabled", DisabledAt, new Color(1, 1, 0)).Enabled = false;
        Cube("Inactive", InactiveAt, new Color(1, 1, 0)).SceneObject.SetActive(false);
        var swapped = Cube("Swapped", SwappedAt, new Color(1, 0.5f, 0));
        swapped.SceneObject.AddComponent<SwapMaterialAtFrame>().Set("_to", new Material(Magenta, "magenta")).Set("_frame", 2);

        // Sizes in reference units (1080 x 1920), anchored to the bottom middle so the panel stays clear of the cubes.
        var canvas = Interface = Scene.Create("Interface");
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(920, 640), new Vector2(0, 80));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 48;

        var title = panel.CreateChild("Title");
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(840, 220), new Vector2(0, -30));
        var titleText = title.AddComponent<UiText>();
        titleText.Value = "Tilvo";
        titleText.FontSize = 150;
        titleText.Color = TitleColor;

        var button = panel.CreateChild("Button");
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(560, 200), new Vector2(0, 60));
        var face = button.AddComponent<Image>();
        face.Color = ButtonColor;
        face.CornerRadius = 24;
        Button = button.AddComponent<Button>();

        // The label takes the hit over the button's middle; the press has to find the button through its parent.
        var label = button.CreateChild("Label");
        label.AddComponent<RectTransform>().Stretch();
        var labelText = label.AddComponent<UiText>();
        labelText.Value = "Play";
        labelText.FontSize = 90;
        labelText.Color = LabelColor;
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    public Button Button { get; }

    /// <summary>The canvas object.</summary>
    public SceneObject Interface { get; }

    public MeshRenderer Cube(string name, Vector3 at, Color color)
    {
        var obj = Scene.Create(name);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = _cube;
        renderer.Material = new Material(color, name);
        return renderer;
    }
}
