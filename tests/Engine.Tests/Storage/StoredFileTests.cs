/*
 * Checks StoredFile, which reads a file only when it is a regular one within a size cap, replaces
 * it by way of a temp file, and moves aside whatever it cannot use. Tests put links, pipes,
 * folders or leftovers at the file's path or its temp path, act, and then look at the disk. The
 * file at Outside serves as a witness: its text must still be "not ours" wherever a link pointed
 * at it. Read only looks and reports a problem; moving the entry away takes a separate call to
 * SetAside.
 */
using System.Diagnostics;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Engine.Tests.Storage;

public sealed class StoredFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilvo-stored-file-").FullName;
    private readonly List<(LogSeverity Severity, string Text)> _logged = [];
    private readonly Log _log;

    public StoredFileTests()
    {
        _log = new Log(null, null, null);
        _log.Logged += (severity, text) => _logged.Add((severity, text));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, "data.json");

    // Outside the data folder: what a planted link points at, which must never be read or written.
    private string Outside => Path.Combine(_folder, "outside.txt");

    /// <summary>
    /// A method named plain File would hide System.IO.File, which the tests call by its short name.
    /// </summary>
    private StoredFile File_(long maxBytes = StoredFile.DefaultMaxBytes) => new(FilePath, _log, maxBytes);

    private string[] Errors() => _logged.Where(e => e.Severity >= LogSeverity.Error).Select(e => e.Text).ToArray();

    /// <summary>
    /// Lists entries of every kind, because a folder, pipe or link can be set aside as well as a
    /// file.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_folder, "data.json.damaged-*");

    public enum Oddity { Pipe, Folder, LinkToEndlessDevice, LinkToFileOutside, DanglingLink, Empty, TooLarge }

    [LinuxTheory]
    [InlineData(Oddity.Pipe)]
    [InlineData(Oddity.Folder)]
    [InlineData(Oddity.LinkToEndlessDevice)]
    [InlineData(Oddity.LinkToFileOutside)]
    [InlineData(Oddity.DanglingLink)]
    [InlineData(Oddity.Empty)]
    [InlineData(Oddity.TooLarge)]
    public void Only_a_regular_file_within_the_cap_is_read_and_anything_else_is_set_aside_as_it_is(Oddity oddity)
    {
        File.WriteAllText(Outside, "not ours");
        switch (oddity)
        {
            case Oddity.Pipe: Make("mkfifo", FilePath); break;
            case Oddity.Folder: Directory.CreateDirectory(Path.Combine(FilePath, "inside")); break;
            case Oddity.LinkToEndlessDevice: File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case Oddity.LinkToFileOutside: File.CreateSymbolicLink(FilePath, Outside); break;
            case Oddity.DanglingLink: File.CreateSymbolicLink(FilePath, Path.Combine(_folder, "gone")); break;
            case Oddity.Empty: File.WriteAllBytes(FilePath, []); break;
            // One byte over the cap of 100 used below.
            case Oddity.TooLarge: File.WriteAllBytes(FilePath, new byte[101]); break;
        }
        StoredFile file = File_(maxBytes: 100);

        // Read returns the problem rather than throwing, and Bytes stays null so that no partial
        // content can be used.
        StoredFileRead read = Within(file.Read);

        Assert.Null(read.Bytes);
        Assert.NotNull(read.Problem);
        // Path.Exists follows links and so answers false for a dangling one even while the link is
        // there, hence the exception for that case.
        Assert.True(Path.Exists(FilePath) || oddity == Oddity.DanglingLink, "a look changes nothing");

        string? aside = file.SetAside("Test data", read.Problem!, "starting fresh");

        Assert.Equal(aside, Assert.Single(Aside()));
        // Path.Exists alone would miss a dangling link left behind, so the link target is checked
        // as well.
        Assert.False(Path.Exists(FilePath) || new FileInfo(FilePath).LinkTarget is not null);
        Assert.Contains(Errors(), e => e.Contains(FilePath) && e.Contains(aside!));
        Assert.Equal("not ours", File.ReadAllText(Outside));
        if (oddity == Oddity.Folder)
            Assert.True(Directory.Exists(Path.Combine(aside!, "inside")));
        // The link itself was moved, not a copy of what it points at.
        if (oddity is Oddity.LinkToFileOutside or Oddity.LinkToEndlessDevice)
            Assert.NotNull(new FileInfo(aside!).LinkTarget);
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_a_missing_one_is_absent_not_a_problem()
    {
        StoredFile file = File_();
        // Absence is a state of its own, so callers can tell a first run from a file they cannot
        // use.
        Assert.True(file.Read().IsAbsent);

        file.Write("{\"a\":1}"u8);

        Assert.Equal("{\"a\":1}"u8.ToArray(), file.Read().Bytes);
        Assert.Null(file.Read().Problem);
        Assert.False(Path.Exists(file.TempPath));
    }

    public enum Plant { LinkAtTemp, LinkAtFile, StaleTempFile }

    [LinuxTheory]
    [InlineData(Plant.LinkAtTemp)]
    [InlineData(Plant.LinkAtFile)]
    [InlineData(Plant.StaleTempFile)]
    public void A_write_never_goes_through_what_was_planted_at_its_paths(Plant plant)
    {
        File.WriteAllText(Outside, "not ours");
        StoredFile file = File_();
        file.Write("old"u8);
        switch (plant)
        {
            case Plant.LinkAtTemp: File.CreateSymbolicLink(file.TempPath, Outside); break;
            // The file written as "old" has to go first, because a link cannot be created over an
            // existing entry.
            case Plant.LinkAtFile: File.Delete(FilePath); File.CreateSymbolicLink(FilePath, Outside); break;
            case Plant.StaleTempFile: File.WriteAllText(file.TempPath, "half a wri"); break;
        }

        file.Write("new"u8);

        Assert.Equal("not ours", File.ReadAllText(Outside));
        // The write replaces a link at the file's path instead of following it, so the path ends
        // as a regular file.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("new", File.ReadAllText(FilePath));
        Assert.False(Path.Exists(file.TempPath));
    }

    [LinuxFact]
    public void Stale_temp_files_and_links_are_removed_and_nothing_a_link_points_at()
    {
        File.WriteAllText(Outside, "not ours");
        StoredFile file = File_();
        file.Write("kept"u8);
        File.CreateSymbolicLink(file.TempPath, Outside);

        file.RemoveStaleTemp();
        // Checks for the link itself too, so a link that no longer resolves would not pass as
        // removed.
        Assert.False(Path.Exists(file.TempPath) || new FileInfo(file.TempPath).LinkTarget is not null);

        File.WriteAllText(file.TempPath, "{\"half");
        file.RemoveStaleTemp();
        Assert.False(Path.Exists(file.TempPath));
        Assert.Equal("not ours", File.ReadAllText(Outside));
        Assert.Equal("kept", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// A folder at the temp path makes each write fail in the same way. Two failures log one error;
    /// the successful write resets that memory, so the same cause is logged again afterwards, which
    /// makes two in all.
    /// </summary>
    [Fact]
    public void A_failing_write_keeps_the_old_file_and_is_logged_once_per_cause_until_a_write_works()
    {
        StoredFile file = File_();
        file.Write("old"u8);
        Directory.CreateDirectory(file.TempPath);

        Assert.False(file.TryWrite("new"u8, "Test data"));
        Assert.False(file.TryWrite("new"u8, "Test data"));
        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.Contains(FilePath, Assert.Single(Errors()));

        // Removing the folder clears the cause, so the next write can succeed.
        Directory.Delete(file.TempPath);
        Assert.True(file.TryWrite("new"u8, "Test data"));
        Directory.CreateDirectory(file.TempPath);
        Assert.False(file.TryWrite("newer"u8, "Test data"));

        Assert.Equal(2, Errors().Length);
        Assert.Equal("new", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Any_name_under_a_folder_that_does_not_exist_yet_can_be_written()
    {
        var file = new StoredFile(Path.Combine(_folder, "replays", "run-0001.bin"), _log);

        // The "replays" folder does not exist yet, so the write has to create it before the temp
        // file.
        file.Write([1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, file.Read().Bytes);
    }

    [LinuxTheory]
    [InlineData(Oddity.Pipe)]
    [InlineData(Oddity.LinkToFileOutside)]
    [InlineData(Oddity.Folder)]
    public void A_file_opened_to_append_is_always_a_regular_file_of_ours(Oddity oddity)
    {
        File.WriteAllText(Outside, "not ours");
        switch (oddity)
        {
            case Oddity.Pipe: Make("mkfifo", FilePath); break;
            case Oddity.LinkToFileOutside: File.CreateSymbolicLink(FilePath, Outside); break;
            case Oddity.Folder: Directory.CreateDirectory(FilePath); break;
        }

        // Runs under a time limit because opening a pipe could block. The stream must lead to a
        // new regular file: the path ends up holding exactly the one line, and the link's target
        // is unchanged.
        using (FileStream stream = Within(() => File_().OpenForAppend(out _)))
            stream.Write("line\n"u8);

        Assert.Equal("not ours", File.ReadAllText(Outside));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("line\n", File.ReadAllText(FilePath));
    }

    private static void Make(string tool, string path)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        // Without this check a failed tool would leave the path empty, and the case would test an
        // absent file instead.
        Assert.Equal(0, process.ExitCode);
    }

    // Opening a pipe that has no other end waits for ever: a test that does is freed by opening the other end, and fails.
    private T Within<T>(Func<T> action)
    {
        // The action runs on another thread so that a blocked open can be timed out. If it throws,
        // the test sees an AggregateException from Wait.
        Task<T> task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            try
            {
                // Opened for both reading and writing, so it frees a blocked reader as well as a
                // blocked writer. A failure here is swallowed so that the message below is the one
                // reported.
                using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite)) { }
            }
            catch (IOException)
            {
            }
            Assert.Fail("The file's path was opened although it is not a regular file.");
        }
        return task.Result;
    }
}
