/*
 * Checks how a scene object's transform turns local position, Euler angles and scale into world
 * placement, and how world writes turn back into local values. Every test builds its own small
 * tree of SceneObject instances, so no state passes between tests. World positions go through Near
 * and rotations through a quaternion dot product, since both carry float rounding.
 */
using System.Numerics;
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance. A NaN component makes the comparison false, so it
    /// fails too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The child's offset (1, 0, 0) doubles to (2, 0, 0), a quarter turn about Y takes it to
        // (0, 0, -2), and the parent's position makes it (10, 0, -2).
        var expected = Vector3.Transform(new Vector3(2, 0, 0), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0)) + new Vector3(10, 0, 0);
        Near(expected, child.Transform.Position);

        // Moving the parent moves the child at once (cached matrices are invalidated down the tree).
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(expected - new Vector3(10, 0, 0) + new Vector3(0, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_to_keep_local_values()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(3, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        var before = b.Transform.Position;

        b.SetParent(a);
        Near(before, b.Transform.Position);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Keeping the local values lets the world position change: c ends up turned 45° about Y
        // around a's position.
        c.SetParent(a, keepWorld: false);
        Assert.Equal(new Vector3(1, 0, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_turned_parent_round_trips()
    {
        var p = new SceneObject("p");
        p.Transform.LocalEulerAngles = new Vector3(10, 70, 20);
        p.Transform.LocalPosition = new Vector3(-4, 1, 2);
        var c = p.CreateChild("c");
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 1.1f);
        c.Transform.Position = new Vector3(5, 6, 7);
        c.Transform.Rotation = q;
        // Both reads come after both writes, so a rotation setter that disturbed the position
        // would be caught here.
        Near(new Vector3(5, 6, 7), c.Transform.Position);
        // A quaternion and its negation are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, c.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // The remainder folds a reading of 360 into 0 but keeps the sign, so -90 read back as -90
        // would still fail against 270.
        Assert.Equal(ex, e.X % 360, 2);
        Assert.Equal(ey, e.Y % 360, 2);
        Assert.Equal(ez, e.Z % 360, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(20, 30, 40);
        var reference = Quaternion.CreateFromYawPitchRoll(30 * MathF.PI / 180, 20 * MathF.PI / 180, 40 * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(reference, t.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = a.CreateChild("b");
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
