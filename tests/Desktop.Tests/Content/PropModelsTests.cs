using System.Numerics;
using Tilvo.Desktop.Content.Art;

namespace Tilvo.Desktop.Tests.Content;

public sealed class PropModelsTests
{
    // Side faces whose upper edges lie in the plane of the tops tie with them in the depth test, and a software
    // rasteriser leaves dotted cracks where neighbours meet; so the top sits a hair above them and overlaps them.
    [Fact]
    public void A_tile_top_lies_just_above_every_other_face_and_reaches_past_its_cell_on_all_sides()
    {
        var mesh = PropModels.Tile;
        var positions = mesh.Positions;
        float top = float.MinValue;
        foreach (var p in positions)
            top = MathF.Max(top, p.Y);
        Assert.InRange(top, 1e-4f, 1e-2f);

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (p.Y < top)
            {
                Assert.True(p.Y <= 0f, $"vertex {i} at {p} lies between the body and the top");
                continue;
            }
            Assert.Equal(Vector3.UnitY, mesh.Normals[i]);
            (minX, maxX, minZ, maxZ) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        Assert.True(minX < -0.5f && maxX > 0.5f && minZ < -0.5f && maxZ > 0.5f, $"the top spans x {minX}..{maxX}, z {minZ}..{maxZ}");
        Assert.True(maxX < 0.51f && maxZ < 0.51f, "the top overhangs by a hair, not visibly");
    }
}
