using System.Numerics;
using Tilvo.Engine.Maths;

namespace Tilvo.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from parts: every triangle gets vertices of its own, so each face has one
/// normal and one colour. A face's front is the side from which its corners run a, b, c with
/// (b − a) × (c − a) pointing at the viewer; the solid parts are always wound outwards. <see cref="Transform"/>
/// places the parts added after it is set.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private bool _mirrors;

    public MeshBuilder(string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Placement of the parts added next, in the mesh's own space.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            if (!Matrix4x4.Invert(value, out _))
                throw new ArgumentException("A part transform must not flatten the part (its matrix has no inverse).", nameof(value));
            _transform = value;
            _mirrors = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Places the next parts: scaled, then turned (degrees, the engine's Euler order), then moved.</summary>
    public MeshBuilder SetTransform(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.EulerToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    // ---- faces ----

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        if (_mirrors)
            (b, c) = (c, b); // a mirroring placement would turn the face inside out
        var normal = FaceNormal(Vector3.Cross(b - a, c - a));
        int first = _positions.Count;
        Emit(a, normal, color);
        Emit(b, normal, color);
        Emit(c, normal, color);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        return this;
    }

    /// <summary>Four corners in order around the face; one normal for the whole quad.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        d = Vector3.Transform(d, _transform);
        if (_mirrors)
            (b, d) = (d, b);
        var normal = FaceNormal(Vector3.Cross(c - a, d - b));
        int first = _positions.Count;
        Emit(a, normal, color);
        Emit(b, normal, color);
        Emit(c, normal, color);
        Emit(d, normal, color);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        _indices.Add(first);
        _indices.Add(first + 2);
        _indices.Add(first + 3);
        return this;
    }

    // ---- solids ----

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, BoxFaceColors.Uniform(color));

    public MeshBuilder AddBox(Vector3 center, Vector3 size, BoxFaceColors colors)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var x = new Vector3(size.X / 2, 0, 0);
        var y = new Vector3(0, size.Y / 2, 0);
        var z = new Vector3(0, 0, size.Z / 2);
        // (u, v) per side with u × v pointing out of the box.
        AddFace(center + y, z, x, colors.Top);
        AddFace(center - y, x, z, colors.Bottom);
        AddFace(center + z, x, y, colors.Front);
        AddFace(center - z, y, x, colors.Back);
        AddFace(center + x, y, z, colors.Right);
        AddFace(center - x, z, y, colors.Left);
        return this;
    }

    /// <summary>A wedge filling the box of <paramref name="size"/>: flat bottom, ridge along Z at the top middle.</summary>
    public MeshBuilder AddPrism(Vector3 center, Vector3 size, Color color)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        float hx = size.X / 2, hy = size.Y / 2, hz = size.Z / 2;
        Vector3 bl0 = center + new Vector3(-hx, -hy, -hz), br0 = center + new Vector3(hx, -hy, -hz);
        Vector3 bl1 = center + new Vector3(-hx, -hy, hz), br1 = center + new Vector3(hx, -hy, hz);
        Vector3 r0 = center + new Vector3(0, hy, -hz), r1 = center + new Vector3(0, hy, hz);
        var inside = center;
        ConvexQuad(bl0, br0, br1, bl1, color, inside);
        ConvexQuad(bl0, bl1, r1, r0, color, inside);
        ConvexQuad(br0, r0, r1, br1, color, inside);
        ConvexTriangle(bl0, r0, br0, color, inside);
        ConvexTriangle(bl1, br1, r1, color, inside);
        return this;
    }

    /// <summary>An upright prism of <paramref name="sides"/> sides on its base centre; a smaller top radius tapers it.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, float? topRadius = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireSides(sides);
        float top = topRadius ?? radius;
        if (!(top >= 0))
            throw new ArgumentOutOfRangeException(nameof(topRadius), topRadius, "The top radius must be zero or positive.");
        if (top == 0)
            return AddCone(baseCenter, radius, height, sides, color);

        var up = new Vector3(0, height, 0);
        var inside = baseCenter + up / 2;
        for (int i = 0; i < sides; i++)
        {
            Vector3 b0 = baseCenter + Ring(radius, i, sides), b1 = baseCenter + Ring(radius, i + 1, sides);
            Vector3 t0 = baseCenter + up + Ring(top, i, sides), t1 = baseCenter + up + Ring(top, i + 1, sides);
            ConvexQuad(b0, t0, t1, b1, color, inside);
            ConvexTriangle(baseCenter + up, t1, t0, color, inside);
            ConvexTriangle(baseCenter, b0, b1, color, inside);
        }
        return this;
    }

    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireSides(sides);
        var apex = baseCenter + new Vector3(0, height, 0);
        var inside = baseCenter + new Vector3(0, height / 4, 0);
        for (int i = 0; i < sides; i++)
        {
            Vector3 b0 = baseCenter + Ring(radius, i, sides), b1 = baseCenter + Ring(radius, i + 1, sides);
            ConvexTriangle(b0, apex, b1, color, inside);
            ConvexTriangle(baseCenter, b0, b1, color, inside);
        }
        return this;
    }

    /// <summary>A cut gem around <paramref name="center"/> (its girdle): flat table on top, pointed below; overall height 1.6 × radius.</summary>
    public MeshBuilder AddGem(Vector3 center, float radius, Color color, int sides = 8)
    {
        RequirePositive(radius, nameof(radius));
        RequireSides(sides);
        var table = center + new Vector3(0, radius * 0.5f, 0);
        var culet = center - new Vector3(0, radius * 1.1f, 0);
        float tableRadius = radius * 0.55f;
        for (int i = 0; i < sides; i++)
        {
            Vector3 g0 = center + Ring(radius, i, sides), g1 = center + Ring(radius, i + 1, sides);
            Vector3 t0 = table + Ring(tableRadius, i, sides), t1 = table + Ring(tableRadius, i + 1, sides);
            ConvexQuad(g0, t0, t1, g1, color, center);
            ConvexTriangle(table, t0, t1, color, center);
            ConvexTriangle(g0, g1, culet, color, center);
        }
        return this;
    }

    /// <summary>Twenty equal faces: the roundest solid that still reads as faceted.</summary>
    public MeshBuilder AddIcosahedron(Vector3 center, float radius, Color color)
    {
        RequirePositive(radius, nameof(radius));
        float t = (1 + MathF.Sqrt(5)) / 2;
        Span<Vector3> v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++)
            v[i] = center + Vector3.Normalize(v[i]) * radius;
        ReadOnlySpan<int> f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < f.Length; i += 3)
            ConvexTriangle(v[f[i]], v[f[i + 1]], v[f[i + 2]], color, center);
        return this;
    }

    public Mesh Build() =>
        new(Name, CollectionsMarshalSpan(_positions), CollectionsMarshalSpan(_normals), CollectionsMarshalSpan(_colors), CollectionsMarshalSpan(_indices));

    // ---- ready-made meshes ----

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube(Color? color = null, string name = "Cube") =>
        new MeshBuilder(name).AddBox(Vector3.Zero, Vector3.One, color ?? Color.White).Build();

    public static Mesh Box(Vector3 size, BoxFaceColors colors, string name = "Box") =>
        new MeshBuilder(name).AddBox(Vector3.Zero, size, colors).Build();

    // ---- helpers ----

    private void AddFace(Vector3 center, Vector3 u, Vector3 v, Color color) =>
        AddQuad(center - u - v, center + u - v, center + u + v, center - u + v, color);

    // Solid parts are wound from a point inside them, so no hand-written corner order can face inwards.
    private void ConvexTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - inside) < 0)
            (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }

    private void ConvexQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 inside)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, d - b), (a + b + c + d) / 4 - inside) < 0)
            (b, d) = (d, b);
        AddQuad(a, b, c, d, color);
    }

    private void Emit(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
    }

    // Degenerate faces get an upward normal rather than NaN, which would blacken them.
    private static Vector3 FaceNormal(Vector3 cross) =>
        cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.UnitY;

    private static Vector3 Ring(float radius, int i, int sides)
    {
        float angle = MathF.Tau * (i % sides) / sides;
        return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Sizes, radii and heights must be positive and finite.");
    }

    private static void RequireSides(int sides)
    {
        if (sides < 3)
            throw new ArgumentOutOfRangeException(nameof(sides), sides, "A round part needs at least 3 sides.");
    }

    private static ReadOnlySpan<T> CollectionsMarshalSpan<T>(List<T> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
}
