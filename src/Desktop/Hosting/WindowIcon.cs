using Raylib_cs;
using Tilvo.Desktop.Content.Icon;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Gives the window the emblem as its icon (title bar, task switcher), painted at the sizes those use. The painting
/// takes longer than a frame, so a run starts it on a worker as the process starts (<see cref="Prepare"/>) and the
/// window, once open, only hands the pictures over. The system copies the pixels, so nothing else is kept. A macOS
/// window takes its icon from the app bundle instead.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [32, 64];

    private static readonly Lazy<Task<byte[][]>> s_pictures = new(() => Task.Run(Paint));

    /// <summary>Begins painting on a worker; once is enough.</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsMacOS())
            _ = s_pictures.Value;
    }

    /// <summary>Sets the icon, waiting for the painting when it is still under way (or doing it when never begun).</summary>
    public static void Apply()
    {
        if (OperatingSystem.IsMacOS())
            return;
        var pictures = s_pictures.Value.GetAwaiter().GetResult();
        var images = stackalloc Image[Sizes.Length];
        fixed (byte* small = pictures[0], large = pictures[1])
        {
            images[0] = Rgba(small, Sizes[0]);
            images[1] = Rgba(large, Sizes[1]);
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
    }

    private static byte[][] Paint()
    {
        var pictures = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++)
            pictures[i] = EmblemPainter.Paint(Sizes[i]);
        return pictures;
    }

    private static Image Rgba(byte* pixels, int size) =>
        new() { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
