using System.Globalization;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Storage;

/// <summary>
/// One file of the game's own in its data folder (preferences, the social platform's memory, replays and whatever
/// comes next), read and written under one set of rules:
/// <list type="bullet">
/// <item>Only a regular file is read, whole, and only up to <see cref="MaxBytes"/>: never through a link, and never a
/// pipe, device, socket or folder, any of which could hang the game or feed it without end.</item>
/// <item>What cannot be read or used is set aside beside it as <c>NAME.damaged-TIME</c>, never deleted.</item>
/// <item>A write goes to <see cref="TempPath"/>, created fresh (whatever stands there is removed, never opened or
/// written through), flushed to disk and renamed over the file, so the file is either the old one or the new one.</item>
/// <item>A temp file that an interrupted write left behind is removed by <see cref="RemoveStaleTemp"/>.</item>
/// <item><see cref="TryWrite"/> logs a failure once per cause until a write works again.</item>
/// </list>
/// Any path works, under any folder; missing folders are made by the first write. One instance per file and process;
/// its methods may be called from any thread, one at a time.
/// </summary>
public sealed class StoredFile
{
    /// <summary>Far above anything the game writes; a larger file is not one of ours.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public const string TempSuffix = ".tmp";
    public const string DamagedInfix = ".damaged-";

    private readonly Log? _log;
    private readonly OncePerCause _failures = new();

    /// <param name="path">The file; made absolute.</param>
    /// <param name="log">Where set-asides and write failures are reported; null to report nothing.</param>
    /// <param name="maxBytes">The largest file that is read.</param>
    public StoredFile(string path, Log? log, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public string TempPath => Path + TempSuffix;

    public long MaxBytes { get; }

    /// <summary>
    /// The file's bytes, or why it cannot be used; nothing on disk changes. A folder, a link, a pipe, a device or an
    /// empty file is a problem (an empty file is never one the game wrote), and so is a file above the cap.
    /// </summary>
    public StoredFileRead Read()
    {
        try
        {
            string? problem = Inspect(Path, out long length);
            if (problem is not null)
                return StoredFileRead.Unusable(problem);
            if (length < 0)
                return StoredFileRead.Absent;
            if (length > MaxBytes)
                return StoredFileRead.Unusable($"it is larger than {MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // What was put there after the look above: only a regular file can seek.
            if (!stream.CanSeek)
                return StoredFileRead.Unusable("it is not a regular file");
            long size = stream.Length;
            if (size > MaxBytes)
                return StoredFileRead.Unusable($"it is larger than {MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            var bytes = new byte[size];
            stream.ReadExactly(bytes);
            return StoredFileRead.Of(bytes);
        }
        catch (FileNotFoundException)
        {
            return StoredFileRead.Absent;
        }
        catch (DirectoryNotFoundException)
        {
            return StoredFileRead.Absent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoredFileRead.Unusable($"it cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Moves whatever stands at the path (file, folder, link, pipe) to <c>PATH.damaged-TIME</c> and logs it with
    /// <paramref name="reason"/>; <paramref name="what"/> names the file for a player ("Preferences file").
    /// </summary>
    /// <returns>Where it went, or null when it could not be moved (which is logged too).</returns>
    public string? SetAside(string what, string reason, string consequence)
    {
        string aside = FreeDamagedName(Path);
        try
        {
            if (Directory.Exists(Path) && !IsLink(Path))
                Directory.Move(Path, aside);
            else
                File.Move(Path, aside);
            _log?.Error($"{what} '{Path}' cannot be used ({reason}); moved to '{aside}', {consequence}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"{what} '{Path}' cannot be used ({reason}) and could not be moved aside ({e.Message}); {consequence}.");
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole file: a temp file made fresh beside it, flushed to disk, then
    /// renamed over it. A failure at any point leaves the previous file as it was.
    /// </summary>
    /// <exception cref="IOException">The file was not written; the message says why, without the path.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        string temp = TempPath;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            RemoveEntry(temp);
            // CreateNew fails on anything at the path, a link included, so nothing planted there is written through.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename replaces a link at the path with the file; it never writes to the link's target.
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryRemoveEntry(temp);
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>
    /// <see cref="Write"/> that logs a failure instead of throwing it: once per cause (a full disk fails every write),
    /// and the same cause again only after a write has worked.
    /// </summary>
    /// <returns>Whether the file now holds <paramref name="bytes"/>.</returns>
    public bool TryWrite(ReadOnlySpan<byte> bytes, string what)
    {
        try
        {
            Write(bytes);
        }
        catch (IOException e)
        {
            if (_failures.IsNew(e.Message))
                _log?.Error($"{what} not saved to '{Path}': {e.Message}");
            return false;
        }
        if (_failures.Clear())
            _log?.Info($"{what} saved to '{Path}' again.");
        return true;
    }

    /// <summary>Removes the temp file (or link) an interrupted write left; the file itself is whole, so it is noise.</summary>
    public void RemoveStaleTemp() => TryRemoveEntry(TempPath);

    /// <summary>
    /// Opens the file to append to, as a regular file of ours: anything else at the path (a link, a pipe, a folder)
    /// is moved aside first, and a missing file is created fresh. The caller owns the stream.
    /// </summary>
    /// <param name="note">What was moved aside, for the caller to report; null when nothing was.</param>
    /// <exception cref="IOException">The file could not be opened.</exception>
    public FileStream OpenForAppend(out string? note)
    {
        note = null;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (IsLink(Path) || Directory.Exists(Path))
            {
                string aside = FreeDamagedName(Path);
                if (IsLink(Path))
                    File.Move(Path, aside);
                else
                    Directory.Move(Path, aside);
                note = $"'{Path}' was not a regular file; moved to '{aside}'.";
            }
            else if (File.Exists(Path) && new FileInfo(Path).Length == 0)
            {
                // Opening a pipe or device can wait for ever, and an empty file looks the same: nothing to keep.
                File.Delete(Path);
            }
            FileStream stream = File.Exists(Path)
                ? new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1)
                : new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, 1);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw new IOException("it is not a regular file");
            }
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>
    /// Moves the file to <paramref name="oldPath"/> (replacing what was there) so the next open starts a new one:
    /// the one old copy a capped file keeps.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved.</exception>
    public void MoveTo(string oldPath)
    {
        try
        {
            File.Move(Path, oldPath, overwrite: true);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> is not a regular file that can be read, or null; <paramref name="length"/> is its
    /// size, or -1 when nothing is there. Looks at the entry itself, never through a link.
    /// </summary>
    private static string? Inspect(string path, out long length)
    {
        length = -1;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            length = 0;
            return "it is a link, not a file";
        }
        if (Directory.Exists(path))
        {
            length = 0;
            return "it is a folder, not a file";
        }
        if (!info.Exists)
            return null;
        length = info.Length;
        // A pipe, device or socket reports no length, and opening one can wait for ever; a regular file that is
        // empty was never written whole, so nothing without content is opened.
        return length == 0 ? "it is empty or not a regular file" : null;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static string FreeDamagedName(string path)
    {
        string stamp = Stamp();
        string aside = path + DamagedInfix + stamp;
        for (int n = 1; System.IO.Path.Exists(aside) || IsLink(aside); n++)
            aside = $"{path}{DamagedInfix}{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return aside;
    }

    private static string Stamp()
    {
        DateTime now;
        try
        {
            now = DateTime.UtcNow;
            return now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A clock past what the runtime can show; the name only has to be unique, which the counter makes it.
            return "99991231T235959Z";
        }
    }

    // Deletes a file or a link (never what it points to); a folder is left and makes the create after it fail.
    private static void RemoveEntry(string path)
    {
        if (File.Exists(path) || IsLink(path))
            File.Delete(path);
    }

    private static void TryRemoveEntry(string path)
    {
        try
        {
            RemoveEntry(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write removes it or fails with a reason of its own.
        }
    }
}
