/*
 * Tests WorldBox on its own, without an engine or a scene: whether two boxes overlap, and where a
 * ray enters one. Boxes are built from a world matrix through WorldBox.From, so turned, flat and
 * slanted shapes are covered. Expected results come from plain geometry on unit boxes.
 */
using System.Numerics;
using Tilvo.Engine.Physics;

namespace Tilvo.Engine.Tests.Physics;

public class WorldBoxTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then turn,
    /// then move. Another order would stretch or swing the box about the world's origin.
    /// </summary>
    private static WorldBox Box(Vector3 position, Vector3 euler, Vector3 size, Vector3? scale = null) =>
        WorldBox.From(
            Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Tilvo.Engine.Maths.MathEx.EulerToQuaternion(euler)) * Matrix4x4.CreateTranslation(position),
            Vector3.Zero, size);

    /// <summary>
    /// Each row places a second box against a unit box at the origin. Turned 45 degrees, its corner
    /// reaches 0.71 from its centre; with the other's half width of 0.5 that makes 1.21, so a
    /// centre at 1.25 is apart and one at 1.15 overlaps. Touching faces do not count, yet a plate
    /// of zero thickness can overlap.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Cases => new()
    {
        { "apart along x", new Vector3(1.5f, 0, 0), Vector3.Zero, Vector3.One, false },
        { "overlapping along x", new Vector3(0.9f, 0, 0), Vector3.Zero, Vector3.One, true },
        { "stacked faces touching", new Vector3(0, 1, 0), Vector3.Zero, Vector3.One, false },
        { "turned 45 about y, corner short of the face", new Vector3(1.25f, 0, 0), new Vector3(0, 45, 0), Vector3.One, false },
        { "turned 45 about y, corner into the face", new Vector3(1.15f, 0, 0), new Vector3(0, 45, 0), Vector3.One, true },
        // Only an edge-against-edge axis separates these: every face normal sees overlap.
        { "edges crossed but apart", new Vector3(1.3f, 1.3f, 0), new Vector3(0, 45, 45), Vector3.One, false },
        { "edges crossed and meeting", new Vector3(0.9f, 0.9f, 0), new Vector3(0, 45, 45), Vector3.One, true },
        { "flat plate crossing the box", new Vector3(0, 0.2f, 0), new Vector3(0, 30, 0), new Vector3(3, 0, 3), true },
        { "flat plate beside the box", new Vector3(2.3f, 0, 0), new Vector3(0, 45, 0), new Vector3(1, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_follows_the_turned_boxes_not_their_bounds(string situation, Vector3 position, Vector3 euler, Vector3 size, bool expected)
    {
        var a = Box(Vector3.Zero, Vector3.Zero, Vector3.One);
        var b = Box(position, euler, size);
        Assert.True(expected == WorldBox.Overlap(a, b), situation);
        Assert.True(expected == WorldBox.Overlap(b, a), situation + " (swapped)");
    }

    [Fact]
    public void Box_under_a_turned_unevenly_scaled_parent_is_slanted_and_rays_follow_the_slant()
    {
        // Turned 45 about y, then stretched along world x: the unit box becomes a diamond prism with corners at
        // x = ±1.41 and z = ±0.71, not a turned 2 × 1 box.
        var world = Matrix4x4.CreateFromQuaternion(Tilvo.Engine.Maths.MathEx.EulerToQuaternion(new Vector3(0, 45, 0))) * Matrix4x4.CreateScale(2, 1, 1);
        var box = WorldBox.From(world, Vector3.Zero, Vector3.One);

        Assert.True(box.Raycast(new Vector3(1.3f, 5, 0), -Vector3.UnitY, 10, out float d));
        Assert.Equal(4.5f, d, 3);
        // Both points lie inside the diamond's bounds but outside its edges: 0.7 / 1.41 + 0.5 /
        // 0.71 is about 1.2, above 1. A turned 2 × 1 box would contain one of them, hence both
        // signs of z.
        Assert.False(box.Raycast(new Vector3(0.7f, 5, 0.5f), -Vector3.UnitY, 10, out _));
        Assert.False(box.Raycast(new Vector3(0.7f, 5, -0.5f), -Vector3.UnitY, 10, out _));
    }
}
