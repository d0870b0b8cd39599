using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>
/// What one frame draws: every enabled mesh renderer on an active object of the loaded scenes, the camera and the
/// light. Reused from frame to frame; collecting allocates only when the scene grows past its largest size so far.
/// </summary>
public sealed class RenderList
{
    // Room for what the game's scenes draw at most (about 130), so play never grows it.
    private RenderItem[] _items = new RenderItem[256];
    private float _fraction = 1f;

    public int Count { get; private set; }

    /// <summary>The items collected, in scene order (roots in order, parents before children).</summary>
    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    /// <summary>The first enabled camera in scene order; null draws nothing but a plain background.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The first enabled light in scene order; null means the default light below.</summary>
    public DirectionalLight? Light { get; private set; }

    public Vector3 LightDirection => Light?.Direction ?? DirectionalLight.DefaultDirection;

    /// <summary>Colour times intensity of the direct light.</summary>
    public Color LightColor => (Light is { } l ? l.Color * l.Intensity : Color.White * 0.65f).WithAlpha(1);

    public Color AmbientColor => Light?.Ambient ?? DirectionalLight.DefaultAmbient;

    /// <summary>The camera's view as drawn (world to eye space); identity without a camera.</summary>
    public Matrix4x4 ViewMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>Collects the scene as the newest step left it.</summary>
    public void Collect(GameEngine engine) => Collect(engine, 1f);

    /// <summary>
    /// Collects the scene as it stood <paramref name="fraction"/> of the way through the newest step (the host's
    /// <see cref="StepDriver.Fraction"/>): what moved in that step is placed between where it was and where it is.
    /// </summary>
    public void Collect(GameEngine engine, float fraction)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Array.Clear(_items, 0, Count); // let meshes of unloaded scenes go
        Count = 0;
        Camera = null;
        Light = null;
        _fraction = fraction;
        var scenes = engine.Scenes.LoadedList;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
                Visit(roots[r]);
        }
        ViewMatrix = Camera?.GetViewMatrix(fraction) ?? Matrix4x4.Identity;
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.DestroyedFlag)
            return; // nothing below an inactive object is drawn
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer when renderer.IsActiveAndEnabled && renderer.Mesh is { } mesh:
                    Add(new RenderItem(mesh, obj.Transform.GetDrawnWorld(_fraction), renderer.Material?.Color ?? Color.White));
                    break;
                case Camera camera when Camera is null && camera.IsActiveAndEnabled:
                    Camera = camera;
                    break;
                case DirectionalLight light when Light is null && light.IsActiveAndEnabled:
                    Light = light;
                    break;
            }
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i]);
    }

    private void Add(in RenderItem item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}
