using System.Numerics;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Rendering;

public class ViewCullingTests
{
    // A camera at the origin looking along +Z, 60° high, in a 9:16 view: at 10 units ahead the view reaches
    // ±5.77 up and down and ±3.25 to the sides (±6.06 and ±3.41 at the far face of a unit box there), from 0.3 to
    // 100 units away.
    private static ViewCulling Culling(float aspect = 9f / 16f, float heightScale = 1)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 100;
        camera.NearClip = 0.3f;
        return new ViewCulling(camera.GetViewMatrix() * camera.GetProjectionMatrix(aspect, heightScale));
    }

    public static TheoryData<string, Vector3, Vector3, bool> UnitBoxes => new()
    {
        { "straight ahead", new(0, 0, 10), Vector3.One, true },
        { "behind the camera", new(0, 0, -10), Vector3.One, false },
        { "beyond the far plane", new(0, 0, 102), Vector3.One, false },
        { "across the far plane", new(0, 0, 100.2f), Vector3.One, true },
        { "across the near plane", new(0, 0, 0.2f), Vector3.One, true },
        { "across the left edge", new(-3.5f, 0, 10), Vector3.One, true },
        { "just past the left edge", new(-4.1f, 0, 10), Vector3.One, false },
        { "just past the right edge", new(4.1f, 0, 10), Vector3.One, false },
        { "across the top edge", new(0, 6f, 10), Vector3.One, true },
        { "just past the top edge", new(0, 6.7f, 10), Vector3.One, false },
        { "just past the bottom edge", new(0, -6.7f, 10), Vector3.One, false },
        { "far to the side", new(-50, 0, 10), Vector3.One, false },
        { "scaled long enough to reach in from the side", new(-12, 0, 10), new(20, 1, 1), true },
        { "flat, outside the top edge", new(0, 6.3f, 10), new(1, 0.2f, 1), false },
    };

    [Theory]
    [MemberData(nameof(UnitBoxes))]
    public void A_placed_box_is_kept_when_any_part_of_it_can_show(string name, Vector3 position, Vector3 scale, bool shows)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

        Assert.True(shows == Culling().MayShow(new Vector3(-0.5f), new Vector3(0.5f), world), name);
    }

    // The same camera in a 16:9 window (the view reaches ±10.26 to the sides at 10 units) and in a window a quarter
    // taller than the column (±7.22 up and down): what the wider view adds is kept, what lies beyond it still goes.
    public static TheoryData<string, float, float, Vector3, bool> WiderViews => new()
    {
        { "16:9, past the column's side", 16f / 9f, 1, new(-6, 0, 10), true },
        { "16:9, across the window's side", 16f / 9f, 1, new(10.5f, 0, 10), true },
        { "16:9, past the window's side", 16f / 9f, 1, new(11.5f, 0, 10), false },
        { "16:9, past the unchanged top", 16f / 9f, 1, new(0, 6.7f, 10), false },
        { "taller, past the column's top", 9f / 20f, 1.25f, new(0, 6.7f, 10), true },
        { "taller, past the window's bottom", 9f / 20f, 1.25f, new(0, -8.3f, 10), false },
        { "taller, past the unchanged side", 9f / 20f, 1.25f, new(4.1f, 0, 10), false },
    };

    [Theory]
    [MemberData(nameof(WiderViews))]
    public void A_wider_or_taller_window_keeps_what_its_view_adds(string name, float aspect, float heightScale, Vector3 position, bool shows)
    {
        var world = Matrix4x4.CreateTranslation(position);

        Assert.True(shows == Culling(aspect, heightScale).MayShow(new Vector3(-0.5f), new Vector3(0.5f), world), name);
    }

    [Fact]
    public void A_turned_box_is_judged_by_where_its_turned_corners_reach()
    {
        // A 1 x 1 x 6 plank, 4 units to the side: lying along Z it stays out; turned 90° about Y it reaches into view.
        var min = new Vector3(-0.5f, -0.5f, -3);
        var max = new Vector3(0.5f, 0.5f, 3);
        var along = Matrix4x4.CreateTranslation(-6, 0, 10);
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-6, 0, 10);

        Assert.False(Culling().MayShow(min, max, along));
        Assert.True(Culling().MayShow(min, max, turned));
    }

    [Fact]
    public void A_placement_that_is_not_a_number_is_drawn_rather_than_dropped()
    {
        var world = Matrix4x4.CreateTranslation(float.NaN, 0, 10);

        Assert.True(Culling().MayShow(new Vector3(-0.5f), new Vector3(0.5f), world));
    }
}
