/*
 * Checks what RenderList.Collect gathers from an engine: the renderers to draw with their world
 * matrices and colours, and the camera and light to draw them by. Tests build a scene by hand,
 * load it with LoadNow and then collect. Each collection replaces the one before and reads the
 * scene as it is at that moment, so a change shows only after the next call. Several tests read
 * Items[0] and so also hold the list to a fixed order.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

public class RenderListTests
{
    private static readonly Mesh Cube = MeshBuilder.Cube();

    private static HeadlessHost Host() => new(new EngineOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// A missing mesh becomes the shared cube, so this cannot make a renderer without one; the test
    /// that needs it adds the component directly. A missing material stays null.
    /// </summary>
    private static MeshRenderer AddRenderer(SceneObject obj, Material? material = null, Mesh? mesh = null)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = material;
        return r;
    }

    [Fact]
    public void Only_enabled_renderers_with_a_mesh_on_active_objects_are_collected()
    {
        var scene = new Scene("Game");
        var red = new Material(new Color(1, 0, 0), "red");
        AddRenderer(scene.Create("shown"), red);
        var parent = scene.Create("parent");
        AddRenderer(parent.CreateChild("shown child"), red);
        var hiddenParent = scene.Create("hidden parent");
        // The child itself stays active and its renderer enabled; only the parent hides it.
        AddRenderer(hiddenParent.CreateChild("under hidden parent"), red);
        hiddenParent.SetActive(false);
        var hidden = scene.Create("hidden");
        AddRenderer(hidden, red);
        hidden.SetActive(false);
        AddRenderer(scene.Create("disabled"), red).Enabled = false;
        scene.Create("no mesh").AddComponent<MeshRenderer>();
        var host = Host();
        host.Engine.Scenes.LoadNow(scene);
        var list = new RenderList();

        list.Collect(host.Engine);

        // Of the six renderers, only the plain one and the one under a visible parent are left.
        Assert.Equal(2, list.Count);
        Assert.All(list.Items.ToArray(), item => Assert.Equal(red.Color, item.Color));
    }

    [Fact]
    public void Changes_between_frames_show_in_the_next_collection()
    {
        var scene = new Scene("Game");
        var shared = new Material(new Color(0, 1, 0), "shared");
        var a = AddRenderer(scene.Create("a"), shared);
        var b = AddRenderer(scene.Create("b"), shared);
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.LocalPosition = new Vector3(2, 0, 0);
        var host = Host();
        host.Engine.Scenes.LoadNow(scene);
        var list = new RenderList();

        a.SceneObject.SetActive(false);
        list.Collect(host.Engine);
        Assert.Equal(1, list.Count);

        // Swaps which of the two is shown. The count stays at 1, so the position is what proves
        // that the item is now a.
        a.SceneObject.SetActive(true);
        b.Enabled = false;
        list.Collect(host.Engine);
        Assert.Equal(1, list.Count);
        Assert.Equal(1f, list.Items[0].World.Translation.X);

        b.Enabled = true;
        shared.Color = new Color(0, 0, 1);                  // recolours both
        a.Material = new Material(new Color(1, 1, 0), "a"); // then a alone
        list.Collect(host.Engine);
        // The order is a, then b: a has its own yellow, while b still follows the shared material,
        // now blue.
        Assert.Equal([new Color(1, 1, 0), new Color(0, 0, 1)], list.Items.ToArray().Select(i => i.Color));

        // A renderer without a material is still drawn, in white.
        a.Material = null;
        list.Collect(host.Engine);
        Assert.Equal(Color.White, list.Items[0].Color);
    }

    [Fact]
    public void World_matrix_follows_parents_and_objects_kept_across_loads_are_still_drawn()
    {
        var scene = new Scene("Start");
        var rig = scene.Create("rig");
        rig.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Turned by 90 degrees, the rig's forward axis points along +X, so the child 2 ahead of it
        // stands at 10 + 2 = 12 with Z 0.
        rig.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = rig.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        AddRenderer(child);
        var host = Host();
        host.Engine.Scenes.LoadNow(scene);
        // Must come before the next load, which would otherwise take the rig away with its scene.
        host.Engine.KeepAcrossLoads(rig);
        var next = new Scene("Game");
        AddRenderer(next.Create("tile"));
        host.Engine.Scenes.LoadNow(next);
        var list = new RenderList();

        list.Collect(host.Engine);

        Assert.Equal(2, list.Count);
        // The kept child comes first in the list, ahead of the new scene's tile. Sending the
        // origin through its matrix gives its place in the world.
        var world = Vector3.Transform(Vector3.Zero, list.Items[0].World);
        Assert.Equal(12f, world.X, 4);
        Assert.Equal(0f, world.Z, 4);
    }

    [Fact]
    public void First_enabled_camera_and_light_are_picked_and_defaults_stand_in_for_a_missing_light()
    {
        var scene = new Scene("Game");
        // Stands first in the scene, so a search that ignored Enabled would pick it.
        scene.Create("off camera").AddComponent<Camera>().Enabled = false;
        var camera = scene.Create("camera").AddComponent<Camera>();
        scene.Create("second camera").AddComponent<Camera>();
        var host = Host();
        host.Engine.Scenes.LoadNow(scene);
        var list = new RenderList();

        list.Collect(host.Engine);
        Assert.Same(camera, list.Camera);
        Assert.Null(list.Light);
        Assert.Equal(DirectionalLight.DefaultDirection, list.LightDirection);

        // Created in the running engine, not in the scene before loading: the next collection has
        // to find it all the same.
        var sun = host.Engine.CreateObject("sun");
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.5f;
        light.Color = new Color(1, 0.8f, 0.6f);
        list.Collect(host.Engine);
        Assert.Same(light, list.Light);
        Assert.Equal(-1f, list.LightDirection.Y, 4); // pitched down 90 degrees: straight down
        // The light's colour is multiplied by its intensity: 1, 0.8 and 0.6 at half strength.
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), list.LightColor);
    }

    [Fact]
    public void Collecting_again_allocates_nothing_once_the_list_has_grown()
    {
        var scene = new Scene("Game");
        for (int i = 0; i < 300; i++)
        {
            var o = scene.Create("tile " + i);
            AddRenderer(o.CreateChild("top"), new Material(Color.White));
            // Hides the parent of every third renderer, 100 of the 300, so collecting also has to
            // pass over hidden objects without allocating.
            if (i % 3 == 0)
                o.SetActive(false);
        }
        scene.Create("camera").AddComponent<Camera>();
        scene.Create("sun").AddComponent<DirectionalLight>();
        var host = Host();
        host.Engine.Scenes.LoadNow(scene);
        var list = new RenderList();
        // Lets the list grow to its full size before the measurement starts.
        list.Collect(host.Engine);

        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            list.Collect(host.Engine);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured loop collected real items: 300 less the 100 hidden ones.
        Assert.Equal(200, list.Count);
        Assert.Equal(0, allocated);
    }
}
