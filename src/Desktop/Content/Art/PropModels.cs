using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Content.Art;

/// <summary>Low-poly meshes of the playfield: tiles, gems, obstacles, trees and the shadow blob. Built once and shared.</summary>
public static class PropModels
{
    /// <summary>
    /// A unit floor block whose top sits at y = 0, the grid point at its centre. The top is a face of its own, a hair
    /// above the body and a hair wider: side faces whose upper edges lie in the plane of the tops tie with them in
    /// the depth test and leave dotted cracks between neighbours; lifted and overlapping, the tops meet as one floor.
    /// </summary>
    public static Mesh Tile { get; } = BuildTile();

    public static Mesh Gem { get; } = new MeshBuilder("Gem").AddGem(Vector3.Zero, 0.2f, Palette.Gem, 6).Build();

    public static Mesh Spikes { get; } = BuildSpikes();

    /// <summary>A low wall of bricks around the tile's middle.</summary>
    public static Mesh Wall { get; } = new MeshBuilder("Wall")
        .AddBox(new Vector3(0, 0.17f, 0), new Vector3(0.84f, 0.34f, 0.84f), Palette.Wall)
        .AddBox(new Vector3(0, 0.37f, 0), new Vector3(0.88f, 0.06f, 0.88f), Color.FromHex("#9D84C8"))
        .Build();

    /// <summary>A crate: panels inside a darker frame of corner posts and rims, 0.8 wide and 0.72 tall.</summary>
    public static Mesh Block { get; } = BuildCrate();

    /// <summary>The clod a tree stands on, so a tree beside the path floats as a little island rather than hanging in the sky.</summary>
    public static Mesh Clod { get; } = new MeshBuilder("Clod")
        .AddBox(new Vector3(0, -0.45f, 0), new Vector3(0.7f, 0.5f, 0.7f), new BoxFaceColors(Palette.Grass, Palette.EarthBottom, Palette.Earth, Palette.Earth, Palette.Earth, Palette.Earth))
        .Build();

    public static Mesh Trunk { get; } = new MeshBuilder("Trunk").AddCylinder(new Vector3(0, -0.2f, 0), 0.12f, 0.9f, 6, Palette.Trunk, 0.09f).Build();

    /// <summary>White so the tree's material colour decides its green.</summary>
    public static Mesh Crown { get; } = new MeshBuilder("Crown")
        .AddCone(new Vector3(0, 0.55f, 0), 0.5f, 0.8f, 7, Color.White)
        .AddCone(new Vector3(0, 1.05f, 0), 0.38f, 0.65f, 7, Color.White)
        .Build();

    public static Mesh ShadowBlob { get; } = new MeshBuilder("Shadow").AddCylinder(Vector3.Zero, 0.3f, 0.02f, 12, Palette.Shadow).Build();

    private static Mesh BuildTile()
    {
        const float lift = 0.0005f, overhang = 0.0015f;
        float h = 0.5f + overhang;
        return new MeshBuilder("Tile")
            .AddBox(new Vector3(0, -0.5f, 0), new Vector3(1, 1, 1), new BoxFaceColors(Palette.TileTop, Palette.TileBottom, Palette.TileSide, Palette.TileSide, Palette.TileSide, Palette.TileSide))
            .AddQuad(new Vector3(-h, lift, -h), new Vector3(-h, lift, h), new Vector3(h, lift, h), new Vector3(h, lift, -h), Palette.TileTop)
            .Build();
    }

    private static Mesh BuildCrate()
    {
        const float half = 0.35f, height = 0.72f, bar = 0.1f, rim = 0.08f;
        var b = new MeshBuilder("Block")
            .AddBox(new Vector3(0, height / 2, 0), new Vector3(0.72f, height - 0.02f, 0.72f), new BoxFaceColors(Palette.CrateTop, Palette.Crate, Palette.Crate, Palette.Crate, Palette.Crate, Palette.Crate));
        foreach (float x in new[] { -half, half })
        {
            foreach (float z in new[] { -half, half })
                b.AddBox(new Vector3(x, height / 2, z), new Vector3(bar, height, bar), Palette.CrateFrame);
        }
        foreach (float y in new[] { rim / 2, height - rim / 2 })
        {
            foreach (float side in new[] { -half, half })
            {
                b.AddBox(new Vector3(0, y, side), new Vector3(2 * half + bar, rim, bar), Palette.CrateFrame);
                b.AddBox(new Vector3(side, y, 0), new Vector3(bar, rim, 2 * half + bar), Palette.CrateFrame);
            }
        }
        return b.Build();
    }

    private static Mesh BuildSpikes()
    {
        var b = new MeshBuilder("Spikes").AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.86f, 0.08f, 0.86f), Palette.SpikeBase);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * 0.21f;
            float z = (i < 2 ? -1 : 1) * 0.21f;
            b.AddCone(new Vector3(x, 0.08f, z), 0.17f, 0.5f, 5, Palette.Spike);
        }
        return b.Build();
    }
}
