using System.Numerics;

namespace Tilvo.Engine.Physics;

/// <summary>
/// A collider's box as placed in the world at the last refresh. Kept as a centre and three half-edges rather than
/// a rotation and extents, so a box under a turned, unevenly scaled parent (a slanted box) is still exact.
/// </summary>
internal struct WorldBox
{
    public Matrix4x4 ObjectToWorld;
    public Matrix4x4 WorldToObject;
    public Vector3 LocalMin;
    public Vector3 LocalMax;
    public Vector3 Center;
    public Vector3 Edge0;
    public Vector3 Edge1;
    public Vector3 Edge2;
    // Face normals, from the inverse so a box that is flat along one axis still has all three.
    public Vector3 Normal0;
    public Vector3 Normal1;
    public Vector3 Normal2;
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;
    /// <summary>False when the object's scale collapses it (no inverse): such a box is never hit and never touches.</summary>
    public bool Valid;

    public static WorldBox From(in Matrix4x4 objectToWorld, Vector3 center, Vector3 size)
    {
        var half = size * 0.5f;
        var box = new WorldBox
        {
            ObjectToWorld = objectToWorld,
            LocalMin = center - half,
            LocalMax = center + half,
            Center = Vector3.Transform(center, objectToWorld),
            Edge0 = Vector3.TransformNormal(new Vector3(half.X, 0, 0), objectToWorld),
            Edge1 = Vector3.TransformNormal(new Vector3(0, half.Y, 0), objectToWorld),
            Edge2 = Vector3.TransformNormal(new Vector3(0, 0, half.Z), objectToWorld),
        };
        box.Valid = Matrix4x4.Invert(objectToWorld, out box.WorldToObject)
            && float.IsFinite(box.Center.X) && float.IsFinite(box.Center.Y) && float.IsFinite(box.Center.Z);
        if (box.Valid)
        {
            var normals = Matrix4x4.Transpose(box.WorldToObject);
            box.Normal0 = Vector3.TransformNormal(Vector3.UnitX, normals);
            box.Normal1 = Vector3.TransformNormal(Vector3.UnitY, normals);
            box.Normal2 = Vector3.TransformNormal(Vector3.UnitZ, normals);
        }
        var extent = Vector3.Abs(box.Edge0) + Vector3.Abs(box.Edge1) + Vector3.Abs(box.Edge2);
        box.BoundsMin = box.Center - extent;
        box.BoundsMax = box.Center + extent;
        return box;
    }

    /// <summary>
    /// Distance along a unit ray to where it enters the box; false when it misses, enters beyond
    /// <paramref name="maxDistance"/>, or starts inside (a ray leaving a box does not report it).
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0;
        if (!Valid)
            return false;
        // Lengths along the ray carry over unchanged to object space when the direction is mapped without renormalising.
        var o = Vector3.Transform(origin, WorldToObject);
        var d = Vector3.TransformNormal(direction, WorldToObject);
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        if (!Slab(o.X, d.X, LocalMin.X, LocalMax.X, ref enter, ref exit)
            || !Slab(o.Y, d.Y, LocalMin.Y, LocalMax.Y, ref enter, ref exit)
            || !Slab(o.Z, d.Z, LocalMin.Z, LocalMax.Z, ref enter, ref exit))
            return false;
        if (enter > exit || enter < 0 || enter > maxDistance)
            return false;
        distance = enter;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= min && o <= max;
        float inv = 1f / d;
        float t0 = (min - o) * inv;
        float t1 = (max - o) * inv;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        if (t0 > enter)
            enter = t0;
        if (t1 < exit)
            exit = t1;
        return true;
    }

    public readonly bool BoundsOverlap(in WorldBox other) =>
        BoundsMin.X < other.BoundsMax.X && other.BoundsMin.X < BoundsMax.X
        && BoundsMin.Y < other.BoundsMax.Y && other.BoundsMin.Y < BoundsMax.Y
        && BoundsMin.Z < other.BoundsMax.Z && other.BoundsMin.Z < BoundsMax.Z;

    /// <summary>
    /// Separating-axis test: the boxes overlap unless some face normal or edge-pair cross product separates them.
    /// Faces that only touch do not count as overlap, so tiles laid edge to edge never touch each other.
    /// </summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        if (!a.Valid || !b.Valid || !a.BoundsOverlap(b))
            return false;
        var t = b.Center - a.Center;
        if (Separates(a.Normal0, t, a, b) || Separates(a.Normal1, t, a, b) || Separates(a.Normal2, t, a, b)
            || Separates(b.Normal0, t, a, b) || Separates(b.Normal1, t, a, b) || Separates(b.Normal2, t, a, b))
            return false;
        return !(Separates(Vector3.Cross(a.Edge0, b.Edge0), t, a, b)
            || Separates(Vector3.Cross(a.Edge0, b.Edge1), t, a, b)
            || Separates(Vector3.Cross(a.Edge0, b.Edge2), t, a, b)
            || Separates(Vector3.Cross(a.Edge1, b.Edge0), t, a, b)
            || Separates(Vector3.Cross(a.Edge1, b.Edge1), t, a, b)
            || Separates(Vector3.Cross(a.Edge1, b.Edge2), t, a, b)
            || Separates(Vector3.Cross(a.Edge2, b.Edge0), t, a, b)
            || Separates(Vector3.Cross(a.Edge2, b.Edge1), t, a, b)
            || Separates(Vector3.Cross(a.Edge2, b.Edge2), t, a, b));
    }

    private static bool Separates(Vector3 axis, Vector3 t, in WorldBox a, in WorldBox b)
    {
        // Parallel edges, or an edge of a flat box, give a null axis that cannot separate.
        if (axis.LengthSquared() < 1e-12f)
            return false;
        float ra = MathF.Abs(Vector3.Dot(a.Edge0, axis)) + MathF.Abs(Vector3.Dot(a.Edge1, axis)) + MathF.Abs(Vector3.Dot(a.Edge2, axis));
        float rb = MathF.Abs(Vector3.Dot(b.Edge0, axis)) + MathF.Abs(Vector3.Dot(b.Edge1, axis)) + MathF.Abs(Vector3.Dot(b.Edge2, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) >= ra + rb;
    }
}
