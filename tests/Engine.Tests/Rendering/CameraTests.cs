/*
 * Checks how a camera turns world points into view pixels and clip depth, and how it answers to
 * bad settings. Each test gets a camera in a headless engine of its own from MakeCamera, then
 * compares TryWorldToView or the combined matrices with positions worked out from the camera's
 * axes. Bad values come in two ways: through the setters, which must throw and change nothing, and
 * straight into the fields, where the projection itself has to cope.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 View = new(540, 960);

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        var obj = host.Engine.CreateObject("camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    // camera yaw (degrees), world point, expected side: -1 left/above of centre, 0 on centre, 1 right/below
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0, 0)]
    [InlineData(0f, 1f, 0f, 5f, 1, 0)]    // +X is on the right when looking along +Z
    [InlineData(0f, 0f, 1f, 5f, 0, -1)]   // +Y is up
    [InlineData(90f, 5f, 0f, 0f, 0, 0)]   // turned to look along +X
    [InlineData(90f, 5f, 0f, -1f, 1, 0)]  // ... where the camera's right is −Z
    [InlineData(180f, -1f, -1f, -5f, 1, 1)]
    public void Points_land_on_the_side_the_camera_axes_say(float yaw, float x, float y, float z, int side, int vertical)
    {
        // The side depends on the camera's axes alone, so both projections must give the same
        // answers.
        foreach (bool ortho in new[] { false, true })
        {
            var camera = MakeCamera(Vector3.Zero, new Vector3(0, yaw, 0), ortho);
            Assert.True(camera.TryWorldToView(new Vector3(x, y, z), View, out var p));
            Assert.Equal(side, Side(p.X - View.X / 2));
            // View pixels count downwards from the top, so a point above the camera gives a
            // negative offset from the centre at 480.
            Assert.Equal(vertical, Side(p.Y - View.Y / 2));
        }
    }

    [Fact]
    public void Point_behind_the_camera_is_not_in_view()
    {
        // Pitched down 30 degrees, the camera has the point at a depth of about −4.33 along its
        // forward axis (−5 times cos 30), so it is behind despite the tilt.
        var camera = MakeCamera(new Vector3(0, 3, -5), new Vector3(30, 0, 0));
        Assert.False(camera.TryWorldToView(new Vector3(0, 3, -10), View, out _));
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_and_width_follows_the_shape()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, orthographic: true);
        camera.OrthographicSize = 4;

        // The half height is 4 and the shape 540/960 = 0.5625, so the half width is 2.25: the
        // point (2.25, 4) is the top right corner, pixel (540, 0).
        camera.TryWorldToView(new Vector3(4 * View.X / View.Y, 4, 10), View, out var corner);

        Assert.Equal(View.X, corner.X, 2);
        Assert.Equal(0f, corner.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Near_and_far_planes_map_to_the_ends_of_clip_depth(bool orthographic)
    {
        var camera = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 40, 0), orthographic);
        camera.FarClip = 50;
        camera.NearClip = 0.5f;
        var viewProj = camera.GetViewMatrix() * camera.GetProjectionMatrix(0.5625f);
        var forward = camera.Transform.Forward;

        float Depth(float distance)
        {
            // Stepping along Forward makes the distance equal the view depth however the camera is
            // turned. The Vector4 keeps W, which the perspective divide below needs.
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * distance, 1), viewProj);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(50f), 3);
    }

    [Fact]
    public void Nonsense_scene_values_still_give_a_usable_projection()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Writes the fields directly, because the setter would refuse a field of view of 0.
        camera.SetField("_fieldOfView", 0f).SetField("_nearClip", -1f).SetField("_farClip", -5f);

        var m = camera.GetProjectionMatrix(0.5625f);

        Assert.True(camera.TryWorldToView(new Vector3(0, 0, 5), View, out var p));
        Assert.False(float.IsNaN(m.M11) || float.IsNaN(m.M33) || float.IsNaN(p.X));
    }

    /// <summary>
    /// The last two cases lean on a new camera's defaults: 2000 and 0.1 are only refused for
    /// crossing the other plane.
    /// </summary>
    public static TheoryData<string, Action<Camera>> BadSettings => new()
    {
        { "zero field of view", c => c.FieldOfView = 0 },
        { "straight-angle field of view", c => c.FieldOfView = 180 },
        { "negative ortho size", c => c.OrthographicSize = -1 },
        { "near beyond far", c => c.NearClip = 2000 },
        { "far before near", c => c.FarClip = 0.1f },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_and_leave_the_camera_as_it_was(string name, Action<Camera> set)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var before = (camera.FieldOfView, camera.OrthographicSize, camera.NearClip, camera.FarClip);

        Assert.Throws<ArgumentOutOfRangeException>(() => set(camera));

        Assert.True(before == (camera.FieldOfView, camera.OrthographicSize, camera.NearClip, camera.FarClip), name);
    }

    /// <summary>
    /// Less than a pixel counts as centred, which absorbs rounding in the turned cameras. A NaN
    /// offset fails the comparison and makes Math.Sign throw, so it cannot pass as 0.
    /// </summary>
    private static int Side(float offset) => MathF.Abs(offset) < 1f ? 0 : Math.Sign(offset);
}
