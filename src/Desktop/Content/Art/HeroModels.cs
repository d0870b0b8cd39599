/*
 * Builds the meshes of the playable heroes from coloured boxes, cylinders, cones and icosahedra,
 * and lists them with names and prices. The list is filled once, when the class is first used, by
 * calling one private method per hero; each chains shapes onto a MeshBuilder and finishes with
 * Build. Heroes with the common white eyes pass their builder through Eyes before building, while
 * the others add a face of their own. Positions share one frame with y up and the face towards +X,
 * so a part that belongs on the front needs a positive x just beyond the body's surface.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Content.Art;

/// <summary>
/// The roster's heroes, about 0.7 units tall with their feet at the origin. Each looks along its local +X, which is
/// the direction the run turns it to face. Their body colours keep clear of the near-white tiles and of the
/// obstacles' red, violet and indigo, so the hero is the first thing the eye finds.
/// </summary>
public static class HeroModels
{
    /// <summary>
    /// Pairs a hero's shop data with its finished mesh. The mesh is built once with the list, so
    /// users of the same entry share one Mesh object.
    /// </summary>
    public sealed record Hero(string Name, int Price, Mesh Mesh);

    /// <summary>
    /// Prices rise along the list and only the first hero costs 0. The emblem repeats that first
    /// hero's orange colours as its own constants, so a new first hero or new colours for it must
    /// be carried over there by hand.
    /// </summary>
    public static IReadOnlyList<Hero> All { get; } =
    [
        new("Cubo", 0, Cubo()),
        new("Pingo", 50, Pingo()),
        new("Bolt", 120, Bolt()),
        new("Chirp", 200, Chirp()),
        new("Ribbit", 350, Ribbit()),
        new("Boo", 500, Boo()),
    ];

    // Eyes on the +X face at the given height, spread along Z.
    private static MeshBuilder Eyes(MeshBuilder b, float x, float y, float spread, float size = 0.12f)
    {
        // One pass per side, at -spread and +spread, keeps the pair symmetrical about the hero's
        // middle.
        foreach (float z in new[] { -spread, spread })
        {
            b.AddBox(new Vector3(x, y, z), new Vector3(0.04f, size, size), Palette.Eye);
            // The pupil's front must lie beyond the white's or it would be hidden: the white ends
            // at x + 0.02 and the pupil at x + 0.02 + 0.015. At the default size of 0.12 it is
            // 0.066 wide and sits 0.012 below the eye's centre.
            b.AddBox(new Vector3(x + 0.02f, y - size * 0.1f, z), new Vector3(0.03f, size * 0.55f, size * 0.55f), Palette.Pupil);
        }
        // The boxes went into the builder that was passed in; it is handed back only so that the
        // caller can go straight on to Build.
        return b;
    }

    private static Mesh Cubo()
    {
        // Parts are stacked by centre and full size: the feet fill y 0 to 0.05, the body 0.05 to
        // 0.55 and the knob 0.55 to 0.65. A change to one height means moving the parts above it.
        var b = new MeshBuilder("Cubo")
            .AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.5f, 0.5f), new BoxFaceColors(Color.FromHex("#FFB347"), Color.FromHex("#E07A1F"), Color.FromHex("#FF9F1C"), Color.FromHex("#FF9F1C"), Color.FromHex("#FF9F1C"), Color.FromHex("#FF9F1C")))
            .AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.2f, 0.1f, 0.2f), Color.FromHex("#E07A1F"))
            .AddBox(new Vector3(-0.12f, 0.025f, -0.13f), new Vector3(0.16f, 0.05f, 0.12f), Color.FromHex("#7F4F24"))
            .AddBox(new Vector3(-0.12f, 0.025f, 0.13f), new Vector3(0.16f, 0.05f, 0.12f), Color.FromHex("#7F4F24"));
        // The body's front is at x 0.25, so eyes centred at 0.26 are half sunk into it and leave
        // no gap.
        return Eyes(b, 0.26f, 0.38f, 0.11f).Build();
    }

    private static Mesh Pingo()
    {
        // The white belly reaches x 0.23 and the beak starts at 0.20, so the two overlap. The
        // belly stops at y 0.46, exactly where the eyes begin.
        var b = new MeshBuilder("Pingo")
            .AddCylinder(new Vector3(0, 0.05f, 0), 0.26f, 0.55f, 8, Color.FromHex("#2B2D42"), 0.2f)
            .AddBox(new Vector3(0.17f, 0.28f, 0), new Vector3(0.12f, 0.36f, 0.3f), Color.FromHex("#F8F9FA"))
            .AddBox(new Vector3(0.27f, 0.42f, 0), new Vector3(0.14f, 0.06f, 0.1f), Color.FromHex("#FFB703"))
            .AddBox(new Vector3(0.05f, 0.025f, -0.1f), new Vector3(0.22f, 0.05f, 0.1f), Color.FromHex("#FFB703"))
            .AddBox(new Vector3(0.05f, 0.025f, 0.1f), new Vector3(0.22f, 0.05f, 0.1f), Color.FromHex("#FFB703"))
            .AddBox(new Vector3(0, 0.33f, -0.27f), new Vector3(0.14f, 0.28f, 0.05f), Color.FromHex("#2B2D42"))
            .AddBox(new Vector3(0, 0.33f, 0.27f), new Vector3(0.14f, 0.28f, 0.05f), Color.FromHex("#2B2D42"));
        return Eyes(b, 0.2f, 0.5f, 0.08f, 0.08f).Build();
    }

    private static Mesh Bolt()
    {
        // There is no call to Eyes: the face is one blue visor, which stands 0.02 out from the
        // head's front at x 0.18. The antenna starts at the head's top, y 0.61, and its red tip
        // overlaps the rod's end.
        var b = new MeshBuilder("Bolt")
            .AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.42f, 0.3f, 0.42f), Color.FromHex("#66768F"))
            .AddBox(new Vector3(0, 0.48f, 0), new Vector3(0.36f, 0.26f, 0.36f), Color.FromHex("#8593AB"))
            .AddBox(new Vector3(0.185f, 0.5f, 0), new Vector3(0.03f, 0.1f, 0.28f), Color.FromHex("#4CC9F0"))
            .AddCylinder(new Vector3(0, 0.61f, 0), 0.02f, 0.14f, 5, Color.FromHex("#6C757D"))
            .AddIcosahedron(new Vector3(0, 0.78f, 0), 0.05f, Color.FromHex("#EF233C"))
            .AddBox(new Vector3(0, 0.025f, -0.12f), new Vector3(0.3f, 0.05f, 0.12f), Color.FromHex("#495057"))
            .AddBox(new Vector3(0, 0.025f, 0.12f), new Vector3(0.3f, 0.05f, 0.12f), Color.FromHex("#495057"));
        return b.Build();
    }

    private static Mesh Chirp()
    {
        // The round body has no feet under it; its centre at 0.3 and radius of 0.27 put its lowest
        // reach near y 0.03.
        var b = new MeshBuilder("Chirp")
            .AddIcosahedron(new Vector3(0, 0.3f, 0), 0.27f, Color.FromHex("#FFD60A"))
            .AddBox(new Vector3(0.28f, 0.32f, 0), new Vector3(0.1f, 0.06f, 0.08f), Color.FromHex("#FB8500"))
            .AddBox(new Vector3(-0.02f, 0.3f, -0.27f), new Vector3(0.16f, 0.1f, 0.04f), Color.FromHex("#FFC300"))
            .AddBox(new Vector3(-0.02f, 0.3f, 0.27f), new Vector3(0.16f, 0.1f, 0.04f), Color.FromHex("#FFC300"))
            .AddCone(new Vector3(0, 0.55f, 0), 0.06f, 0.12f, 5, Color.FromHex("#FB8500"));
        return Eyes(b, 0.22f, 0.42f, 0.09f, 0.08f).Build();
    }

    private static Mesh Ribbit()
    {
        // The two upper boxes carry the eyes: their z of 0.13 matches the spread given to Eyes,
        // and their front at x 0.19 lies inside the eye boxes. Move both together.
        var b = new MeshBuilder("Ribbit")
            .AddBox(new Vector3(0, 0.16f, 0), new Vector3(0.5f, 0.28f, 0.44f), new BoxFaceColors(Color.FromHex("#70E000"), Color.FromHex("#38B000"), Color.FromHex("#38B000"), Color.FromHex("#38B000"), Color.FromHex("#38B000"), Color.FromHex("#38B000")))
            .AddBox(new Vector3(0.255f, 0.12f, 0), new Vector3(0.02f, 0.04f, 0.26f), Color.FromHex("#FF5D8F"))
            .AddBox(new Vector3(0.12f, 0.36f, -0.13f), new Vector3(0.14f, 0.14f, 0.14f), Color.FromHex("#70E000"))
            .AddBox(new Vector3(0.12f, 0.36f, 0.13f), new Vector3(0.14f, 0.14f, 0.14f), Color.FromHex("#70E000"))
            .AddBox(new Vector3(-0.08f, 0.02f, -0.26f), new Vector3(0.3f, 0.04f, 0.1f), Color.FromHex("#38B000"))
            .AddBox(new Vector3(-0.08f, 0.02f, 0.26f), new Vector3(0.3f, 0.04f, 0.1f), Color.FromHex("#38B000"));
        return Eyes(b, 0.2f, 0.38f, 0.13f, 0.1f).Build();
    }

    private static Mesh Boo()
    {
        // The dark violet eyes and mouth are plain boxes added here, since Eyes would give white
        // ones with pupils. The round head reaches down into the cylinder, which hides the joint.
        var b = new MeshBuilder("Boo")
            .AddCylinder(new Vector3(0, 0.04f, 0), 0.27f, 0.42f, 9, Color.FromHex("#5FD4B8"), 0.22f)
            .AddIcosahedron(new Vector3(0, 0.48f, 0), 0.23f, Color.FromHex("#7FE0C8"))
            .AddBox(new Vector3(0.225f, 0.5f, -0.08f), new Vector3(0.04f, 0.1f, 0.07f), Color.FromHex("#7209B7"))
            .AddBox(new Vector3(0.225f, 0.5f, 0.08f), new Vector3(0.04f, 0.1f, 0.07f), Color.FromHex("#7209B7"))
            .AddBox(new Vector3(0.24f, 0.37f, 0), new Vector3(0.03f, 0.06f, 0.08f), Color.FromHex("#3C096C"));
        return b.Build();
    }
}
