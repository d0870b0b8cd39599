using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A camera above and in front of two rows of cubes. Bottom row: red, green, blue, always drawn. Top row: a
/// yellow cube whose renderer is disabled, a yellow cube on an inactive object, and an orange cube that turns
/// magenta at frame 2 — so only the magenta one may show up there.
/// </summary>
internal sealed class FixtureScene
{
    public static readonly Color Background = Color.FromBytes(170, 215, 240);
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.85f, 0.2f);
    public static readonly Color Blue = new(0.15f, 0.25f, 0.95f);
    public static readonly Color Magenta = new(0.9f, 0.1f, 0.9f);

    public static readonly Vector3 RedAt = new(-1.6f, 0, 0);
    public static readonly Vector3 GreenAt = new(0, 0, 0);
    public static readonly Vector3 BlueAt = new(1.6f, 0, 0);
    public static readonly Vector3 DisabledAt = new(-1.6f, 1.6f, 0);
    public static readonly Vector3 InactiveAt = new(0, 1.6f, 0);
    public static readonly Vector3 SwappedAt = new(1.6f, 1.6f, 0);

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

        var cube = MeshBuilder.Cube();
        Cube("Red", RedAt, cube, Red);
        Cube("Green", GreenAt, cube, Green);
        Cube("Blue", BlueAt, cube, Blue);
        Cube("Disabled", DisabledAt, cube, new Color(1, 1, 0)).Enabled = false;
        Cube("Inactive", InactiveAt, cube, new Color(1, 1, 0)).SceneObject.SetActive(false);
        var swapped = Cube("Swapped", SwappedAt, cube, new Color(1, 0.5f, 0));
        swapped.SceneObject.AddComponent<SwapMaterialAtFrame>().Set("_to", new Material(Magenta, "magenta")).Set("_frame", 2);
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    private MeshRenderer Cube(string name, Vector3 at, Mesh mesh, Color color)
    {
        var obj = Scene.Create(name);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color, name);
        return renderer;
    }
}
