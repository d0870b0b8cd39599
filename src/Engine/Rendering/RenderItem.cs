using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>One mesh to draw this frame: where (row-vector world matrix) and in which colour.</summary>
public readonly record struct RenderItem(Mesh Mesh, Matrix4x4 World, Color Color);
