namespace Tilvo.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock of the operating system on a file in the folder, held
/// until <see cref="Dispose"/> or the end of the process. The system drops it when a process dies, however it dies,
/// so a copy that was killed never blocks the next start. Taking it touches nothing but the lock file.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tilvo.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        Taken,
        /// <summary>Another copy holds the folder.</summary>
        HeldElsewhere,
        /// <summary>The folder or its lock file cannot be had; see the problem.</summary>
        Failed,
    }

    /// <summary>Takes the lock of <paramref name="folder"/>, making the folder when it is missing.</summary>
    /// <param name="held">The lock when taken; dispose it to let go.</param>
    /// <param name="problem">Why it failed, for a player; null unless the outcome is <see cref="Outcome.Failed"/>.</param>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        held = null;
        problem = null;
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A link would lock (and create) whatever it points at.
            if (new FileInfo(path).LinkTarget is not null)
                File.Delete(path);
            // Read and write: opening a pipe that way never waits, and a pipe cannot seek, which gives it away.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                problem = $"'{path}' is not a regular file";
                return Outcome.Failed;
            }
            held = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Failed;
        }
    }

    // The lock is refused with EWOULDBLOCK (11 on Linux, 35 on macOS); Windows reports a sharing or lock violation.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => _stream.Dispose();
}
