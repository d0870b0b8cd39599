using System.Numerics;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

public class WindowLayoutTests
{
    // Window size; the interface column in it; how far the world's view reaches beyond the column's height.
    public static TheoryData<int, int, ViewRect, float> Windows => new()
    {
        { 540, 960, new(0, 0, 540, 960), 1 },
        { 405, 720, new(0, 0, 405, 720), 1 },
        { 1280, 720, new(437, 0, 405, 720), 1 },
        { 1920, 1080, new(656, 0, 608, 1080), 1 },
        { 2560, 1080, new(976, 0, 608, 1080), 1 },
        { 540, 1200, new(0, 120, 540, 960), 1.25f },
        { 1, 1, new(0, 0, 1, 1), 1 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_world_fills_the_window_and_the_interface_keeps_a_centred_column(int w, int h, ViewRect column, float heightScale)
    {
        var layout = WindowLayout.For(w, h);

        Assert.Equal(new ViewRect(0, 0, w, h), layout.World);
        Assert.Equal(column, layout.Column);
        Assert.Equal(heightScale, layout.WorldHeightScale, 4);
        Assert.Equal((float)w / h, layout.WorldAspect, 4);
        Assert.Equal(new ViewRect(-column.X, -column.Y, w, h), layout.WindowInColumn);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    public void A_minimised_window_has_nothing_to_draw(int w, int h)
    {
        var layout = WindowLayout.For(w, h);

        Assert.True(layout.IsEmpty);
        Assert.Equal((1f, 1f), (layout.WorldAspect, layout.WorldHeightScale));
    }

    // Window size, a window point, the same point in column pixels: the corners of the column, and points beside it
    // (negative or past its width), which the interface must see as off the column, not clamped onto it.
    [Theory]
    [InlineData(1920, 1080, 656, 0, 0, 0)]
    [InlineData(1920, 1080, 1264, 1080, 608, 1080)]
    [InlineData(1920, 1080, 10, 500, -646, 500)]
    [InlineData(1920, 1080, 1900, 20, 1244, 20)]
    [InlineData(2560, 1080, 1280, 540, 304, 540)]
    [InlineData(540, 1200, 270, 60, 270, -60)]
    [InlineData(540, 960, 100, 200, 100, 200)]
    public void Pointer_points_map_into_the_column_and_back(int w, int h, float wx, float wy, float cx, float cy)
    {
        var layout = WindowLayout.For(w, h);

        Assert.Equal(new Vector2(cx, cy), layout.ToColumn(new Vector2(wx, wy)));
        Assert.Equal(new Vector2(wx, wy), layout.ToWindow(new Vector2(cx, cy)));
    }

    // The camera is framed for the column: whatever the window's shape, a point inside the column's picture lands on
    // the same column pixel as in a window of the column's own size, perspective or orthographic.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 720)]
    [InlineData(540, 1200)]
    [InlineData(300, 1400)]
    public void The_column_shows_the_same_picture_at_any_window_shape(int w, int h)
    {
        var layout = WindowLayout.For(w, h);
        var points = new Vector3[] { new(0, 0, 10), new(1.5f, 2, 12), new(-2, -3, 9), new(0.5f, 4, 20) };
        foreach (bool orthographic in new[] { false, true })
        {
            var camera = MakeCamera(orthographic);
            foreach (var world in points)
            {
                Assert.True(camera.TryWorldToView(world, layout.Column.Size, out var alone));
                Assert.True(camera.TryWorldToView(world, layout.World.Size, out var inWindow, layout.WorldHeightScale));
                var seen = layout.ToColumn(inWindow);
                Assert.True(Vector2.Distance(alone, seen) < 0.75f,
                    $"{w}x{h}, orthographic {orthographic}: {world} at {seen} in the column, {alone} alone");
            }
        }
    }

    // Beyond the column, the window shows more of the world: a point just outside the column's picture is inside
    // the window's, on the side the window grew towards.
    [Theory]
    [InlineData(1920, 1080, 4.5f, 0)]
    [InlineData(1920, 1080, -4.5f, 0)]
    [InlineData(540, 1200, 0, 6.3f)]
    public void The_window_shows_the_world_beyond_the_column(int w, int h, float x, float y)
    {
        var layout = WindowLayout.For(w, h);
        var camera = MakeCamera(orthographic: false);
        var world = new Vector3(x, y, 10);

        Assert.True(camera.TryWorldToView(world, layout.Column.Size, out var alone));
        Assert.False(new ViewRect(0, 0, layout.Column.Width, layout.Column.Height).Contains(alone), $"{world} is in the column's own picture");
        Assert.True(camera.TryWorldToView(world, layout.World.Size, out var inWindow, layout.WorldHeightScale));
        Assert.True(layout.World.Contains(inWindow), $"{world} lands at {inWindow}, off the {w}x{h} window");
        Assert.False(layout.Column.Contains(inWindow));
    }

    // At the origin looking along +Z, 60 degrees high: at 10 units the column's picture reaches ±5.77 up and down
    // and ±3.25 to the sides.
    private static Camera MakeCamera(bool orthographic)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        var camera = host.Engine.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6;
        return camera;
    }
}
