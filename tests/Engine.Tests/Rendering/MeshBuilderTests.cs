/*
 * Checks built meshes by their geometry instead of by listing vertices: counts, winding, normals,
 * enclosed volume and bounds. Solids are built from a table whose volumes are worked out
 * separately, then measured triangle by triangle through Corners, on which SignedVolume and
 * AssertFlatAndOutward rest. The other tests cover the part transform, which the builder keeps
 * from one added part to the next, the independence of a built mesh from its builder and source
 * arrays, and the arguments that must be refused.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Area of a regular polygon with its corners at distance r: n triangles of r² · sin(tau / n) /
    /// 2 each. For n = 4 and r = 1 that is 2, the base area used for the tapered cylinder.
    /// </summary>
    private static float NGonArea(int n, float r) => n / 2f * r * r * MathF.Sin(MathF.Tau / n);

    // name, build, vertices, triangles, enclosed volume, a point inside
    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>, int, int, float, Vector3> Solids => new()
    {
        { "box", b => b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), Grey), 24, 12, 1f, new Vector3(1, 2, 3) },
        { "prism", b => b.AddPrism(Vector3.Zero, new Vector3(2, 1, 3), Grey), 18, 8, 3f, new Vector3(0, -0.2f, 0) },
        { "cylinder", b => b.AddCylinder(Vector3.Zero, 1, 2, 6, Grey), 60, 24, NGonArea(6, 1) * 2, new Vector3(0, 1, 0) },
        { "tapered cylinder", b => b.AddCylinder(Vector3.Zero, 1, 3, 4, Grey, topRadius: 0.5f), 40, 16, 3f / 3f * (2 + 0.5f + 1), new Vector3(0, 1, 0) },
        { "cylinder with no top", b => b.AddCylinder(Vector3.Zero, 1, 3, 5, Grey, topRadius: 0), 30, 10, NGonArea(5, 1), new Vector3(0, 0.5f, 0) },
        { "cone", b => b.AddCone(new Vector3(0, 1, 0), 2, 3, 8, Grey), 48, 16, NGonArea(8, 2), new Vector3(0, 1.5f, 0) },
        { "gem", b => b.AddGem(Vector3.Zero, 1, Grey, sides: 8), 80, 32, float.NaN, Vector3.Zero },
        { "icosahedron", b => b.AddIcosahedron(Vector3.Zero, 1, Grey), 60, 20, 2.53615f, Vector3.Zero },
    };

    /// <summary>
    /// Faces share no vertices, which sets the counts. The six-sided cylinder has 6 side quads of 4
    /// vertices and two caps of 6 separate triangles: 24 + 36 = 60 vertices and 12 + 12 = 24
    /// triangles. The tapered one encloses h/3 · (A + B + √(AB)), with areas A = 2 and B = 0.5, so
    /// 3.5. A top radius of 0 leaves 5 side triangles and one cap, hence 10 triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_wound_outwards_and_enclose_their_volume(string name, Func<MeshBuilder, MeshBuilder> build, int vertices, int triangles, float volume, Vector3 inside)
    {
        var mesh = build(new MeshBuilder(name)).Build();

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        AssertFlatAndOutward(mesh, inside);
        // Signed volume by the divergence theorem: a missing, doubled or inward face changes it.
        float signed = SignedVolume(mesh);
        // NaN in the table means no volume is given, and only the sign is checked. It needs this
        // branch because NaN compares false with every number.
        if (float.IsNaN(volume))
            Assert.True(signed > 0, $"{name}: volume {signed}");
        else
            Assert.Equal(volume, signed, 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 1f, -1f)]
    [InlineData(-2f, -1f, -1f)]
    public void Mirroring_part_transform_keeps_faces_outwards(float sx, float sy, float sz)
    {
        var builder = new MeshBuilder();
        // All three cases have a negative determinant (−1, −1 and −2), so each mirrors the part
        // and would turn its triangles inside out unless their winding is reversed. Scale comes
        // first in the product, so the shift of 5 is not mirrored.
        builder.Transform = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(5, 0, 0);
        var mesh = builder.AddCone(Vector3.Zero, 1, 2, 6, Grey).AddBox(new Vector3(0, -1, 0), Vector3.One, Grey).Build();

        Assert.True(SignedVolume(mesh) > 0);
        // The positive volume vouches for the winding only; this loop ties the stored normals to
        // it. The first corner of each triangle is enough here, as the solids test covers all
        // three.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var n = mesh.Normals[mesh.Indices[t * 3]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t}: its normal disagrees with its winding");
        }
    }

    [Fact]
    public void Part_transform_places_only_the_parts_added_after_it()
    {
        var mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, Grey)
            .SetTransform(new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(4, 1, 1))
            .AddBox(Vector3.Zero, Vector3.One, Grey)
            .ResetTransform()
            .AddBox(new Vector3(0, 5, 0), Vector3.One, Grey)
            .Build();

        // Each limit comes from a particular box: the lowest X and Y from the first, the highest
        // Y, 5.5, from the third, and X 10.5 and both Z limits from the second. A transform left
        // on after ResetTransform would move the third box and change them.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -2f), Round(mesh.BoundsMin));
        Assert.Equal(new Vector3(10.5f, 5.5f, 2f), Round(mesh.BoundsMax));
        // The turned, stretched box is 4 long along Z and 1 wide along X.
        var second = mesh.Positions.Slice(24, 24).ToArray();
        Assert.Equal(1f, second.Max(p => p.X) - second.Min(p => p.X), 3);
        Assert.Equal(4f, second.Max(p => p.Z) - second.Min(p => p.Z), 3);
    }

    [Fact]
    public void Box_faces_take_the_colour_of_their_side()
    {
        var colors = new BoxFaceColors(
            Top: new Color(1, 0, 0), Bottom: new Color(0, 1, 0), Front: new Color(0, 0, 1),
            Back: new Color(1, 1, 0), Left: new Color(0, 1, 1), Right: new Color(1, 0, 1));
        var mesh = MeshBuilder.Box(new Vector3(1, 2, 3), colors);
        // Keyed by the outward normal, which also fixes that front is +Z and right is +X.
        var expected = new Dictionary<Vector3, Color>
        {
            [Vector3.UnitY] = colors.Top, [-Vector3.UnitY] = colors.Bottom, [Vector3.UnitZ] = colors.Front,
            [-Vector3.UnitZ] = colors.Back, [-Vector3.UnitX] = colors.Left, [Vector3.UnitX] = colors.Right,
        };

        var seen = new HashSet<Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Rounding gives exact keys for the lookup; a normal that is not along an axis throws
            // there and fails the test.
            var n = Round(mesh.Normals[i]);
            Assert.Equal(expected[n], mesh.Colors[i]);
            seen.Add(n);
        }
        // Without this count, a box with a side missing would pass, as the loop only judges the
        // vertices it finds.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Built_mesh_is_a_snapshot_with_an_id_of_its_own()
    {
        var builder = new MeshBuilder("tile").AddBox(Vector3.Zero, Vector3.One, Grey);
        var first = builder.Build();
        // Added after the first build. If that mesh shared the builder's storage, it would now
        // have 48 vertices or reach out to 3.5.
        builder.AddBox(Vector3.One * 3, Vector3.One, Grey);
        var second = builder.Build();

        Assert.Equal(24, first.VertexCount);
        Assert.Equal(48, second.VertexCount);
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(0.5f, first.BoundsMax.X);
    }

    [Fact]
    public void Mesh_copies_what_it_is_given()
    {
        var positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var mesh = new Mesh("tri", positions, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { Color.White, Color.White, Color.White }, new[] { 0, 1, 2 });
        // Changes the caller's array after the mesh is made; the mesh must still hold the old
        // corner.
        positions[1] = new Vector3(99, 0, 0);

        Assert.Equal(Vector3.UnitX, mesh.Positions[1]);
    }

    /// <summary>
    /// Each case is an action, so that it throws inside the assertion and not while the table is
    /// built. The mesh cases sit right at the limits: with 3 vertices the highest valid index is 2,
    /// and 2 indices do not make a triangle.
    /// </summary>
    public static TheoryData<string, Action> BadParts => new()
    {
        { "two-sided cylinder", () => new MeshBuilder().AddCylinder(Vector3.Zero, 1, 1, 2, Grey) },
        { "cone of zero height", () => new MeshBuilder().AddCone(Vector3.Zero, 1, 0, 6, Grey) },
        { "box of negative width", () => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(-1, 1, 1), Grey) },
        { "gem of NaN radius", () => new MeshBuilder().AddGem(Vector3.Zero, float.NaN, Grey) },
        { "negative top radius", () => new MeshBuilder().AddCylinder(Vector3.Zero, 1, 1, 6, Grey, topRadius: -1) },
        { "flattening transform", () => new MeshBuilder { Transform = Matrix4x4.CreateScale(1, 0, 1) } },
        { "index past the vertices", () => _ = new Mesh("m", new Vector3[3], new Vector3[3], new Color[3], new[] { 0, 1, 3 }) },
        { "negative index", () => _ = new Mesh("m", new Vector3[3], new Vector3[3], new Color[3], new[] { 0, -1, 2 }) },
        { "colours missing", () => _ = new Mesh("m", new Vector3[3], new Vector3[3], new Color[2], new[] { 0, 1, 2 }) },
        { "half a triangle", () => _ = new Mesh("m", new Vector3[3], new Vector3[3], new Color[3], new[] { 0, 1 }) },
        { "too many vertices", () => _ = new Mesh("m", new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], new Color[Mesh.MaxVertices + 1], Array.Empty<int>()) },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void Bad_parts_are_refused_with_an_argument_error(string name, Action make)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, which Throws
        // would reject.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
    }

    /// <summary>
    /// Needs a point from which every face is seen from behind, which any point inside a convex
    /// solid offers.
    /// </summary>
    private static void AssertFlatAndOutward(Mesh mesh, Vector3 inside)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Points to the side from which the corners run anticlockwise. A triangle without area
            // gives zero here, and normalizing that gives NaN, which fails the check below.
            var cross = Vector3.Cross(b - a, c - a);
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t * 3 + k]];
                Assert.Equal(1f, n.Length(), 3);
                // Allows about 2.6 degrees between the stored normal and the true one, so normals
                // smoothed across faces fail.
                Assert.True(Vector3.Dot(n, Vector3.Normalize(cross)) > 0.999f, $"triangle {t}: normal is not the face's own");
            }
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3 - inside) > 0, $"triangle {t} faces inwards");
        }
    }

    /// <summary>
    /// Adds up the tetrahedra between the origin and each triangle, positive where the triangle
    /// faces away from the origin. For a unit cube around the origin, 12 triangles give 1/12 each,
    /// so 1. The sum does not depend on where the solid lies only while the surface is closed.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        float v = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    /// <summary>
    /// Three indices in a row make a triangle, so triangle t starts at index t * 3; their order is
    /// the winding.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Corners(Mesh mesh, int t) =>
        (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);

    /// <summary>
    /// Adding 0f turns a −0 into a plain 0: −0.0002 rounds to −0, and the sum drops its sign.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
