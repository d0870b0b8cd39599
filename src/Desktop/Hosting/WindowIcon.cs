using Raylib_cs;
using Tilvo.Desktop.Content.Icon;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Gives the window the emblem as its icon (title bar, task switcher), painted at the sizes those use. The system
/// copies the pixels, so nothing is kept. A macOS window takes its icon from the app bundle instead.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [32, 64];

    public static void Apply()
    {
        if (OperatingSystem.IsMacOS())
            return;
        var images = stackalloc Image[Sizes.Length];
        var pinned = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++)
            pinned[i] = EmblemPainter.Paint(Sizes[i]);
        fixed (byte* small = pinned[0], large = pinned[1])
        {
            images[0] = Rgba(small, Sizes[0]);
            images[1] = Rgba(large, Sizes[1]);
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
    }

    private static Image Rgba(byte* pixels, int size) =>
        new() { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
