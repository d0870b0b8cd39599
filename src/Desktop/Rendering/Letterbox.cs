using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// The parts of a window outside the game view, in whole pixels: for a fitted view none or two bars on opposite
/// sides; a view smaller both ways gets four; a minimised (empty) view leaves the whole window as one bar.
/// </summary>
public static class Letterbox
{
    public readonly record struct Bar(int X, int Y, int Width, int Height);

    public const int MaxBars = 4;

    /// <summary>Fills <paramref name="bars"/> (room for <see cref="MaxBars"/>) and returns how many there are.</summary>
    public static int Bars(ViewRect view, int windowWidth, int windowHeight, Span<Bar> bars)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return 0;
        if (view.IsEmpty)
        {
            bars[0] = new Bar(0, 0, windowWidth, windowHeight);
            return 1;
        }
        int left = (int)view.X, top = (int)view.Y;
        int right = Math.Min(windowWidth, left + (int)view.Width), bottom = Math.Min(windowHeight, top + (int)view.Height);
        int count = 0;
        if (left > 0)
            bars[count++] = new Bar(0, 0, left, windowHeight);
        if (right < windowWidth)
            bars[count++] = new Bar(right, 0, windowWidth - right, windowHeight);
        if (top > 0)
            bars[count++] = new Bar(left, 0, right - left, top);
        if (bottom < windowHeight)
            bars[count++] = new Bar(left, bottom, right - left, windowHeight - bottom);
        return count;
    }
}
