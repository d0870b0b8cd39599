namespace Tilvo.Desktop.Hosting;

/// <summary>A window's or a monitor's rectangle on the desktop, in screen units; a window's is its inner area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Right => (long)X + Width;

    public long Bottom => (long)Y + Height;
}
