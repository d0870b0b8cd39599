namespace Tilvo.Engine.Physics;

/// <summary>The grid cells (inclusive, in the XZ plane) that a collider's world bounds cover.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long CellCount => ((long)MaxX - MinX + 1) * ((long)MaxZ - MinZ + 1);
}
