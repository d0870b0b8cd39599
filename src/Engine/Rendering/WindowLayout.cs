using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>
/// How a window of any shape is shared: the world fills all of it, the interface keeps a centred column of a fixed
/// shape (<see cref="ViewRect.Fit"/>) and lays out and takes the pointer in it. The camera is framed for the column,
/// so the world's view is the column's view carried on to the window's edges: wider on a landscape window, taller
/// on one narrower than the column's shape, the same picture in the column either way.
/// </summary>
public readonly record struct WindowLayout(ViewRect World, ViewRect Column)
{
    public static WindowLayout For(float windowWidth, float windowHeight, float shapeWidth = 9, float shapeHeight = 16)
    {
        var column = ViewRect.Fit(windowWidth, windowHeight, shapeWidth, shapeHeight);
        return column.IsEmpty ? default : new WindowLayout(new ViewRect(0, 0, windowWidth, windowHeight), column);
    }

    public bool IsEmpty => World.IsEmpty || Column.IsEmpty;

    /// <summary>Width / height of the world's view.</summary>
    public float WorldAspect => IsEmpty ? 1 : World.Width / World.Height;

    /// <summary>
    /// How many times the column's height the world's view reaches (1 unless the window is narrower than the column's
    /// shape): the camera's field of view, set for the column, is widened by it.
    /// </summary>
    public float WorldHeightScale => IsEmpty ? 1 : MathF.Max(1, World.Height / Column.Height);

    /// <summary>The whole window in column pixels (origin at the column's top-left corner): what a backdrop covers.</summary>
    public ViewRect WindowInColumn => new(World.X - Column.X, World.Y - Column.Y, World.Width, World.Height);

    /// <summary>A window point in column pixels.</summary>
    public Vector2 ToColumn(Vector2 windowPoint) => Column.ToView(windowPoint);

    /// <summary>A column point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 columnPoint) => columnPoint + Column.Position;
}
