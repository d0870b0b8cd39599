using System.Numerics;

namespace Tilvo.Engine.Maths;

/// <summary>The few helpers System.Numerics lacks. Euler angles are in degrees, applied about Z, then X, then Y.</summary>
public static class MathEx
{
    // Below this, a vector has no usable direction and interpolation falls back to linear.
    private const float DirectionEpsilon = 1e-6f;

    // cos(pitch) below this means the rotation sits on a pole (pitch ±90°), where yaw and roll share one axis.
    private const double PoleEpsilon = 1e-6;

    private const double RadToDeg = 180.0 / Math.PI;
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The value limited to [0, 1]; NaN gives 0, so a broken factor cannot spread.</summary>
    public static float Clamp01(float value) => !(value > 0f) ? 0f : value > 1f ? 1f : value;

    /// <summary>Spherical interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    /// <summary>
    /// Turns the direction of <paramref name="a"/> towards that of <paramref name="b"/> by the fraction
    /// <paramref name="t"/> of the angle between them, within the plane they span, while the length goes linearly
    /// from |a| to |b|. t outside [0, 1] turns past either end. A zero vector or parallel directions give the linear
    /// blend. Exactly opposite directions have no plane of their own: the turn is then made about an axis
    /// perpendicular to <paramref name="a"/>, built from the world axis that a is least aligned with, so the result
    /// is stable and keeps the interpolated length.
    /// </summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA < DirectionEpsilon || lengthB < DirectionEpsilon)
            return Vector3.Lerp(a, b, t);

        Vector3 fromDir = a / lengthA;
        Vector3 toDir = b / lengthB;
        float cos = Math.Clamp(Vector3.Dot(fromDir, toDir), -1f, 1f);

        Vector3 across = toDir - fromDir * cos;
        float acrossLength = across.Length();
        if (acrossLength < DirectionEpsilon)
        {
            if (cos > 0f)
                return Vector3.Lerp(a, b, t);
            across = Perpendicular(fromDir);
        }
        else
        {
            across /= acrossLength;
        }

        float angle = MathF.Acos(cos) * t;
        float length = lengthA + (lengthB - lengthA) * t;
        return (fromDir * MathF.Cos(angle) + across * MathF.Sin(angle)) * length;
    }

    /// <summary>Quaternion interpolation along the shorter arc, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Rotation from Euler angles in degrees: about Z first, then X, then Y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>
    /// Euler angles in degrees (each in [0, 360)) that <see cref="EulerToQuaternion"/> turns back into the same
    /// rotation. Pitch is read as -90..90 before wrapping; on a pole the roll is reported as 0 and the yaw carries
    /// the whole turn. A zero quaternion reads as no rotation.
    /// </summary>
    public static Vector3 QuaternionToEuler(Quaternion rotation)
    {
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        double norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (norm < 1e-12)
            return Vector3.Zero;
        x /= norm; y /= norm; z /= norm; w /= norm;

        // Rotation matrix entries (column-vector form) that the extraction needs.
        double m00 = 1 - 2 * (y * y + z * z);
        double m01 = 2 * (x * y - z * w);
        double m02 = 2 * (x * z + y * w);
        double m10 = 2 * (x * y + z * w);
        double m11 = 1 - 2 * (x * x + z * z);
        double m12 = 2 * (y * z - x * w);
        double m20 = 2 * (x * z - y * w);
        double m21 = 2 * (y * z + x * w);
        double m22 = 1 - 2 * (x * x + y * y);

        double cosPitch = Math.Sqrt(m10 * m10 + m11 * m11);
        double pitch = Math.Atan2(-m12, cosPitch);
        double yaw, roll;
        if (cosPitch < PoleEpsilon)
        {
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }
        else
        {
            yaw = Math.Atan2(m02, m22);
            // Roll from the entries that stay well conditioned near the poles, given the yaw just found.
            double sinYaw = Math.Sin(yaw), cosYaw = Math.Cos(yaw);
            roll = Math.Atan2(sinYaw * m21 - cosYaw * m01, cosYaw * m00 - sinYaw * m20);
        }

        return new Vector3(WrapDegrees(pitch * RadToDeg), WrapDegrees(yaw * RadToDeg), WrapDegrees(roll * RadToDeg));
    }

    private static float WrapDegrees(double degrees)
    {
        float wrapped = (float)degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        // Rounding can land a tiny negative angle on 360 itself; 0 (not -0) is the canonical form.
        if (wrapped >= 360f || wrapped == 0f)
            wrapped = 0f;
        return wrapped;
    }

    private static Vector3 Perpendicular(Vector3 direction)
    {
        Vector3 abs = Vector3.Abs(direction);
        Vector3 axis = abs.X <= abs.Y && abs.X <= abs.Z ? Vector3.UnitX
            : abs.Y <= abs.Z ? Vector3.UnitY
            : Vector3.UnitZ;
        Vector3 perpendicular = axis - direction * Vector3.Dot(axis, direction);
        return Vector3.Normalize(perpendicular);
    }
}
