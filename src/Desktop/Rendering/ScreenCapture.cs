using Raylib_cs;

namespace Tilvo.Desktop.Rendering;

/// <summary>Writes the frame being drawn to a PNG at a path of our choosing (the backend's own call drops folders).</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// Checks a path before anything runs: a PNG name, not a folder, in a folder that exists or can be made, where
    /// the file can be created. Null when it can; otherwise why not. A refused path leaves nothing behind.
    /// </summary>
    public static string? Prepare(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "The screenshot path is empty.";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"The screenshot path '{path}' must end in .png.";
        string? madeFolder = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return $"Cannot write the screenshot to '{path}': that is a folder.";
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                madeFolder = FirstMissing(folder);
                Directory.CreateDirectory(folder);
            }
            if (File.Exists(full))
            {
                // Opening for writing without truncating proves the file may be replaced and leaves it as it was.
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            return null;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (madeFolder is not null)
                RemoveMadeFolders(Path.GetDirectoryName(Path.GetFullPath(path))!, madeFolder);
            return $"Cannot write the screenshot to '{path}': {e.Message}";
        }
    }

    /// <summary>Reads the back buffer: call after the frame is drawn, before it is shown.</summary>
    public static Image Grab()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Encodes the image as PNG and writes it, then frees the image. Null when written; otherwise why not, since the
    /// path can still fail after <see cref="Prepare"/> (the disk filled, the folder went away).
    /// </summary>
    public static unsafe string? Save(Image image, string path)
    {
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
                return "the image could not be encoded as PNG.";
            try
            {
                // Our own write, unlike the backend's, says what went wrong.
                using var file = new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.None);
                file.Write(new ReadOnlySpan<byte>(png, size));
                return null;
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                return e.Message;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    // The outermost folder on the way that does not exist yet, so a refused path can take back what it made.
    private static string? FirstMissing(string folder)
    {
        string? missing = null;
        for (string? f = folder; f is { Length: > 0 } && !Path.Exists(f); f = Path.GetDirectoryName(f))
            missing = f;
        return missing;
    }

    private static void RemoveMadeFolders(string deepest, string outermost)
    {
        try
        {
            for (string? f = deepest; f is not null && f.Length >= outermost.Length; f = Path.GetDirectoryName(f))
            {
                if (Directory.Exists(f))
                    Directory.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
