/*
 * Tests the angle and interpolation helpers: clamping, conversion between Euler angles in degrees
 * and quaternions, and slerp for vectors and quaternions. Conversions are checked against turns
 * made one axis at a time, against System.Numerics, and by round trips. Results are compared by
 * distance or by where a rotation moves the axes, because different numbers can describe the same
 * rotation.
 */
using System.Numerics;
using Tilvo.Engine.Maths;

namespace Tilvo.Engine.Tests.Maths;

public class MathExTests
{
    private const float Tolerance = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two quaternions name the same rotation when they move the axes to the same places.</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = Tolerance)
    {
        // Comparing components would reject q against −q, though both turn alike. One axis alone
        // would miss a turn about that axis.
        foreach (Vector3 axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertNear(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
    }

    /// <summary>
    /// Takes degrees, and the axis must have unit length.
    /// </summary>
    private static Quaternion About(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>
    /// NaN has to become 0, whereas Math.Clamp would return NaN.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Clamp01_limits_to_unit_range(float value, float expected) =>
        Assert.Equal(expected, MathEx.Clamp01(value));

    /// <summary>
    /// Each row is x, y, z in degrees. The rows with x at ±90 are the poles, where y and z turn
    /// about the same axis.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0f, 0f, 0f },
        { 90f, 0f, 0f },
        { 0f, 90f, 0f },
        { 0f, 0f, 90f },
        { 30f, 45f, 60f },
        { -20f, 200f, -170f },
        { 90f, 30f, 40f },
        { -90f, 10f, 0f },
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_turns_about_z_then_x_then_y(float x, float y, float z)
    {
        Quaternion rotation = MathEx.EulerToQuaternion(new Vector3(x, y, z));
        // Three different non-zero components, so that a wrong order or sign moves the point
        // somewhere else.
        Vector3 probe = new(0.3f, -0.5f, 0.8f);

        Vector3 stepwise = Vector3.Transform(probe, About(Vector3.UnitZ, z));
        stepwise = Vector3.Transform(stepwise, About(Vector3.UnitX, x));
        stepwise = Vector3.Transform(stepwise, About(Vector3.UnitY, y));

        AssertNear(stepwise, Vector3.Transform(probe, rotation));
        // The library takes yaw, pitch, roll, which is y, x, z here.
        Quaternion library = Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);
        AssertSameRotation(library, rotation);
    }

    /// <summary>
    /// Inputs come first, then the expected reading: 765 is two full turns plus 45, and −10 reads
    /// as 350. With pitch at 90 the yaw reading is yaw minus roll, 30 − 40 = −10, so 350. At −90 it
    /// is their sum, 70.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 765f, -10f, 0f, 45f, 350f)]
    [InlineData(-1e-4f, 0f, 0f, 359.9999f, 0f, 0f)]
    // Pitch past 90 has an equivalent reading with pitch within ±90.
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    // On the poles yaw and roll turn about one axis: the reading puts it all in the yaw.
    [InlineData(90f, 30f, 40f, 90f, 350f, 0f)]
    [InlineData(-90f, 30f, 40f, 270f, 70f, 0f)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 read = MathEx.QuaternionToEuler(MathEx.EulerToQuaternion(new Vector3(x, y, z)));

        // Compare on the circle so 359.99 and 0 count as near.
        for (int i = 0; i < 3; i++)
        {
            // For 359.99 against 0 the difference is 359.99, and the shorter way round is 0.01,
            // which passes.
            float difference = MathF.Abs(read[i] - new Vector3(ex, ey, ez)[i]) % 360f;
            Assert.True(MathF.Min(difference, 360f - difference) < 0.02f, $"expected ({ex}, {ey}, {ez}), got {read}");
        }
    }

    [Fact]
    public void Euler_reading_rebuilds_the_same_rotation_everywhere_including_near_the_poles()
    {
        // A fixed seed repeats the same angles on each run, so a failure can be reproduced.
        var random = new Random(1234);
        // Pitches on the poles and just beside them, where small errors in the quaternion cause
        // large changes in yaw and roll.
        var pitches = new List<float> { 90f, -90f, 89.999f, -89.999f, 89.9f, 90.001f };
        for (int i = 0; i < 500; i++)
            pitches.Add((float)(random.NextDouble() * 720 - 360));

        foreach (float pitch in pitches)
        {
            var euler = new Vector3(pitch, (float)(random.NextDouble() * 720 - 360), (float)(random.NextDouble() * 720 - 360));
            Quaternion rotation = MathEx.EulerToQuaternion(euler);

            Vector3 read = MathEx.QuaternionToEuler(rotation);

            // Floats just below 360 are about 0.00003 apart, so this upper bound is the last one
            // under 360: a reading of exactly 360 fails.
            for (int axis = 0; axis < 3; axis++)
                Assert.InRange(read[axis], 0f, 359.99997f);
            // The angles may differ from those put in, so the rebuilt rotation is what counts,
            // here with ten times the usual tolerance.
            AssertSameRotation(rotation, MathEx.EulerToQuaternion(read), 1e-3f);
        }
    }

    [Fact]
    public void Euler_reading_ignores_quaternion_scale_and_reads_zero_quaternion_as_no_turn()
    {
        Quaternion rotation = MathEx.EulerToQuaternion(new Vector3(25f, 70f, 15f));

        AssertNear(MathEx.QuaternionToEuler(rotation), MathEx.QuaternionToEuler(rotation * 3f));
        // The default quaternion is all zeros, not Identity. Normalising it would divide by zero,
        // so it needs its own path to avoid NaN.
        Assert.Equal(Vector3.Zero, MathEx.QuaternionToEuler(default));
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> SlerpCases
    {
        get
        {
            // The sine and cosine of 45°, about 0.7071, so the first row expects about (1.061,
            // 1.061, 0).
            float h = MathF.Sqrt(0.5f);
            return new()
            {
                // Direction along the arc, length linear: 1 → 2 at half-way is 1.5 at 45°.
                { Vector3.UnitX, new Vector3(0f, 2f, 0f), 0.5f, new Vector3(1.5f * h, 1.5f * h, 0f) },
                { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 0f, new Vector3(2f, 0f, 0f) },
                { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 1f, new Vector3(0f, 0f, 4f) },
                // Unclamped: turns on past either end.
                { Vector3.UnitX, Vector3.UnitY, 2f, -Vector3.UnitX },
                { Vector3.UnitX, Vector3.UnitY, -1f, -Vector3.UnitY },
                // Degenerate directions blend linearly.
                { Vector3.Zero, new Vector3(0f, 4f, 0f), 0.25f, new Vector3(0f, 1f, 0f) },
                { new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.5f, new Vector3(2f, 0f, 0f) },
                { new Vector3(1f, 1f, 0f), new Vector3(3f, 3f, 0f), 1.5f, new Vector3(4f, 4f, 0f) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void SlerpUnclamped_turns_direction_and_blends_length(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        AssertNear(expected, MathEx.SlerpUnclamped(a, b, t));

    /// <summary>
    /// Expected values come from SlerpUnclamped with the factor already limited, so only the
    /// clamping is tested here.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Slerp_clamps_the_factor(float t, float effective) =>
        AssertNear(MathEx.SlerpUnclamped(Vector3.UnitX, 2f * Vector3.UnitZ, effective), MathEx.Slerp(Vector3.UnitX, 2f * Vector3.UnitZ, t));

    /// <summary>
    /// Crossing with one fixed axis gives zero when the direction lies along it, so the rows put
    /// the direction on each axis in turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0f)]
    public void Slerp_between_opposite_directions_swings_round_a_perpendicular_axis(float x, float y, float z)
    {
        var a = new Vector3(x, y, z);
        Vector3 b = -3f * a;

        Vector3 half = MathEx.SlerpUnclamped(a, b, 0.5f);

        // Lengths 1 and 3 blend to 2 at half-way. The zero dot product shows a quarter turn from
        // a; which perpendicular was chosen is left open.
        Assert.Equal(2f, half.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(half, a), 4);
        AssertNear(b, MathEx.SlerpUnclamped(a, b, 1f));
        AssertNear(a, MathEx.SlerpUnclamped(a, b, 0f));
    }

    [Fact]
    public void Quaternion_slerp_takes_the_short_way_even_when_the_target_sign_is_flipped()
    {
        // The same 90° turn with its sign flipped. Its dot product with Identity is negative, so a
        // slerp that ignored the sign would go the long way and reach −135° at half-way instead of
        // 45°.
        Quaternion target = -About(Vector3.UnitY, 90f);

        Quaternion half = MathEx.Slerp(Quaternion.Identity, target, 0.5f);

        AssertSameRotation(About(Vector3.UnitY, 45f), half);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Quaternion_slerp_clamps_the_factor(float t, float effective)
    {
        // A factor of 0.25 gives 20°, while −1 stays at 0° and 3 stops at 80°.
        Quaternion result = MathEx.Slerp(Quaternion.Identity, About(Vector3.UnitX, 80f), t);

        AssertSameRotation(About(Vector3.UnitX, 80f * effective), result);
    }
}
