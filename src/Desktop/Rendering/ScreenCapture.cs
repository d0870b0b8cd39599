using Raylib_cs;

namespace Tilvo.Desktop.Rendering;

/// <summary>Writes the frame being drawn to a PNG at a path of our choosing (the backend's own call drops folders).</summary>
internal static class ScreenCapture
{
    /// <summary>Checks a path before anything runs: a PNG name, and a folder that exists or can be made.</summary>
    public static string? Prepare(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "The screenshot path is empty.";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"The screenshot path '{path}' must end in .png.";
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write the screenshot to '{path}': {e.Message}";
        }
    }

    /// <summary>Reads the back buffer: call after the frame is drawn, before it is shown.</summary>
    public static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    public static bool Save(Image image, string path)
    {
        try
        {
            return Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
