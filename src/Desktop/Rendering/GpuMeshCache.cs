using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Tilvo.Engine.Rendering.Mesh;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, keyed by mesh id (meshes never change once built). Uploads that no frame
/// has drawn for a while are freed, so scenes rebuilt on every load do not pile up GPU memory.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>The upload of <paramref name="mesh"/>, made now if needed; false for a mesh without triangles.</summary>
    public bool TryGet(EngineMesh mesh, int frame, out Raylib_cs.Mesh gpu)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh.Id, out bool exists);
        if (!exists)
            entry.Gpu = Upload(mesh);
        entry.LastUsedFrame = frame;
        gpu = entry.Gpu;
        return gpu.VertexCount > 0;
    }

    public void FreeUnused(int frame, int idleFrames)
    {
        foreach (var (id, entry) in _entries)
        {
            if (frame - entry.LastUsedFrame <= idleFrames)
                continue;
            Unload(entry.Gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry.Gpu);
        _entries.Clear();
    }

    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
            return default;
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        var source = mesh.Colors;
        for (int i = 0; i < source.Length; i++)
            colors[i] = ColorConvert.ToRaylib(source[i]);
        var indices = gpu.IndicesAs<ushort>();
        var sourceIndices = mesh.Indices;
        for (int i = 0; i < sourceIndices.Length; i++)
            indices[i] = (ushort)sourceIndices[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Unload(Raylib_cs.Mesh gpu)
    {
        if (gpu.VertexCount > 0)
            Raylib.UnloadMesh(gpu);
    }

    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int LastUsedFrame;
    }
}
