using System.Numerics;
using Raylib_cs;
using EngineColor = Tilvo.Engine.Color;
using EngineMesh = Tilvo.Engine.Rendering.Mesh;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// The frame's meshes put into the world on the CPU, into one vertex buffer drawn in one call: each draw call costs a
/// driver more than the few dozen vertices of a mesh here do, a software rasteriser most of all. Positions and normals
/// are placed in the world, colours take the renderer's tint, and a placement that mirrors has its triangles turned
/// round, so the one buffer is drawn as the meshes would be one by one. Lives on the window's thread.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Room for every mesh the game's scenes show at once; a frame with more draws the batch as it fills.
    private const int InitialVertices = 4096;
    private const int InitialTriangles = 6144;

    private Raylib_cs.Mesh _gpu;
    private int _vertices;
    private int _triangles;

    public MeshBatch() => Allocate(InitialVertices, InitialTriangles);

    public int VertexCapacity => _gpu.VertexCount;

    public int TriangleCapacity => _gpu.TriangleCount;

    /// <summary>
    /// Adds one mesh drawn at <paramref name="world"/> (row vectors) in <paramref name="tint"/> times its own colours.
    /// Answers false, adding nothing, when the batch is too full for it: draw, then add again. A mesh larger than the
    /// whole batch makes it grow.
    /// </summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 world, EngineColor tint, bool mirrors)
    {
        int vertexCount = mesh.VertexCount, triangleCount = mesh.TriangleCount;
        if (_vertices + vertexCount > _gpu.VertexCount || _triangles + triangleCount > _gpu.TriangleCount)
        {
            if (_vertices > 0)
                return false;
            Grow(vertexCount, triangleCount);
        }

        // Normals go through the inverse transpose, so a placement that stretches unevenly still lights right.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var outPositions = (Vector3*)_gpu.Vertices + _vertices;
        var outNormals = (Vector3*)_gpu.Normals + _vertices;
        var outColors = (Color*)_gpu.Colors + _vertices;
        for (int i = 0; i < vertexCount; i++)
        {
            outPositions[i] = Vector3.Transform(positions[i], world);
            outNormals[i] = Vector3.TransformNormal(normals[i], normalMatrix);
            outColors[i] = ColorConvert.ToRaylib(colors[i] * tint);
        }

        var indices = mesh.Indices;
        var outIndices = _gpu.Indices + _triangles * 3;
        int first = _vertices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            outIndices[t] = (ushort)(first + indices[t]);
            outIndices[t + 1] = (ushort)(first + indices[mirrors ? t + 2 : t + 1]);
            outIndices[t + 2] = (ushort)(first + indices[mirrors ? t + 1 : t + 2]);
        }
        _vertices += vertexCount;
        _triangles += triangleCount;
        return true;
    }

    /// <summary>Draws what was added since the last draw, with the material's shader, and empties the batch.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (_triangles == 0)
            return;
        Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_gpu, 3, _gpu.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, _triangles * 3 * sizeof(ushort), 0);
        var used = _gpu;
        used.VertexCount = _vertices;
        used.TriangleCount = _triangles;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        _vertices = 0;
        _triangles = 0;
    }

    private void Grow(int vertices, int triangles)
    {
        Raylib.UnloadMesh(_gpu);
        Allocate(Math.Max(vertices, _gpu.VertexCount), Math.Max(triangles, _gpu.TriangleCount));
    }

    private void Allocate(int vertices, int triangles)
    {
        // The indices are 16 bits.
        vertices = Math.Min(vertices, EngineMesh.MaxVertices);
        _gpu = new Raylib_cs.Mesh(vertices, triangles);
        _gpu.AllocVertices();
        _gpu.AllocNormals();
        _gpu.AllocColors();
        _gpu.AllocIndices();
        Raylib.UploadMesh(ref _gpu, dynamic: true);
    }

    public void Dispose() => Raylib.UnloadMesh(_gpu);
}
