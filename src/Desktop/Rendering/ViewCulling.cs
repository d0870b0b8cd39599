using System.Numerics;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, for skipping meshes that cannot show. Built from a row-vector
/// world-to-clip matrix with GL's clip space (−w..w on every axis); a box counts as visible unless it lies wholly
/// outside one plane, so a box on a corner may be kept (drawn and clipped by the driver) but none is ever lost.
/// </summary>
public readonly struct ViewCulling
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewCulling(Matrix4x4 worldToClip)
    {
        // clip = (p, 1) · M, so each clip coordinate is p against a column of M; −w ≤ x ≤ w gives w + x ≥ 0 and w − x ≥ 0.
        var x = new Vector4(worldToClip.M11, worldToClip.M21, worldToClip.M31, worldToClip.M41);
        var y = new Vector4(worldToClip.M12, worldToClip.M22, worldToClip.M32, worldToClip.M42);
        var z = new Vector4(worldToClip.M13, worldToClip.M23, worldToClip.M33, worldToClip.M43);
        var w = new Vector4(worldToClip.M14, worldToClip.M24, worldToClip.M34, worldToClip.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>Whether a mesh with local bounds <paramref name="min"/>..<paramref name="max"/>, placed by a row-vector world matrix, may show.</summary>
    public bool MayShow(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        // The world box around the placed local box: its centre moves with the matrix, its half size is the
        // local half size through the matrix's absolute rotation and scale.
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        // A matrix that is not finite would make every comparison false: draw rather than guess.
        if (!float.IsFinite(centre.X + centre.Y + centre.Z + extent.X + extent.Y + extent.Z))
            return true;
        return Inside(_left, centre, extent) && Inside(_right, centre, extent) && Inside(_bottom, centre, extent)
            && Inside(_top, centre, extent) && Inside(_near, centre, extent) && Inside(_far, centre, extent);
    }

    // The box reaches the plane's inner side when its corner farthest along the plane's normal does.
    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extent)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(n.X) * extent.X + MathF.Abs(n.Y) * extent.Y + MathF.Abs(n.Z) * extent.Z;
        return Vector3.Dot(n, centre) + plane.W + reach >= 0;
    }
}
