/*
 * Lays out a preferences file that is intact, damaged, missing or replaced by something else, runs
 * SavePrinter on its folder and checks the exit code, output and errors. Snapshots of the folder
 * before and after show that printing changed nothing. Store writes through Preferences, so
 * records lie in the real file format, while the odd files are put at the path directly. Printing
 * runs as a task with a time limit, because a pipe in the file's place can block a reader.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class SavePrinterTests : IDisposable
{
    /// <summary>
    /// The printer is given a folder and no key, so records have to be stored under the default
    /// identifier for it to find them.
    /// </summary>
    private const string Key = EngineOptions.DefaultIdentifier;

    /// <summary>
    /// A name and nothing more: the folder is not created here, so the test without a store can
    /// check that printing does not make one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-print-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "preferences.json");

    private void Store(Action<Preferences> fill)
    {
        var prefs = new Preferences(FilePath, new Log(null, null, null));
        fill(prefs);
        prefs.Commit();
    }

    // Names, sizes and contents of everything in the folder; what has no length (a pipe) is never opened.
    private string[] Disk() =>
        Directory.Exists(_folder)
            ? Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Select(path => new FileInfo(path) is { Exists: true, Length: > 0 } file
                    ? $"{path} {file.Length} {Convert.ToBase64String(File.ReadAllBytes(path))}"
                    : path)
                .ToArray()
            : [];

    private (int Exit, string Output, string Errors) Print()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Task<int> printing = Task.Run(() => SavePrinter.Print(_folder, output, errors));
        if (!printing.Wait(TimeSpan.FromSeconds(10)))
        {
            // Release a reader stuck on a pipe, so the run goes on and the test fails.
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
            // Once the writer has opened and closed the pipe, the reader meets the end of the file
            // and returns. Waiting for that leaves no blocked thread behind when the test fails.
            printing.Wait();
            Assert.Fail("Printing the save waited on what is at the preferences path.");
        }
        return (printing.Result, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_readable_record_is_printed_and_nothing_on_disk_changes()
    {
        // The layers of a record, inside out: JSON, encrypted, stored as a string.
        Store(p => p.SetString(Key, EncryptionHelper.Encrypt(JsonSerialization.ToJson(new SaveData { Gems = 41 }))));
        // The leftover is part of the snapshot, so tidying it away would fail the test as well.
        File.WriteAllText(FilePath + ".tmp", "left by a crash");
        string[] before = Disk();

        var (exit, output, errors) = Print();

        Assert.Equal(SavePrinter.ExitOk, exit);
        Assert.Contains("\"Gems\": 41", output);
        Assert.Equal("", errors);
        Assert.Equal(before, Disk());
    }

    [Fact]
    public void No_store_means_no_record_and_no_folder_is_made()
    {
        var (exit, output, _) = Print();

        Assert.Equal(SavePrinter.ExitOk, exit);
        Assert.Contains("No saved record", output);
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// Each row breaks a different layer: the encoding, the encryption, the JSON, the text inside
    /// it, and the type of the stored value. The last row's text is not used, as the test stores an
    /// int for it.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not Base64", "%%% not a record %%%" },
        { "wrong key", Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)) },
        { "not JSON", EncryptionHelper.Encrypt("Gems=12") },
        { "lone surrogate", EncryptionHelper.Encrypt("{\"Gems\":5,\"Note\":\"\ud800\"}") },
        { "a number", "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_record_that_cannot_be_read_is_reported_with_where_the_game_keeps_it_and_nothing_changes(string damage, string text)
    {
        Store(p =>
        {
            if (damage == "a number")
                p.SetInt(Key, 12);
            else
                p.SetString(Key, text);
            // The first name for unreadable records is already taken, so the report must give the
            // next one, which ends in .2.
            p.SetString(Key + SaveDataManager.UnreadableKeySuffix, "older damage");
        });
        string[] before = Disk();

        var (exit, output, errors) = Print();

        Assert.NotEqual(SavePrinter.ExitOk, exit);
        Assert.Equal("", output);
        Assert.Contains("cannot be read", errors);
        Assert.Contains($"'{Key}{SaveDataManager.UnreadableKeySuffix}.2'", errors);
        Assert.DoesNotContain("Exception", errors);
        Assert.Equal(before, Disk());
    }

    /// <summary>
    /// Damaged is JSON cut off midway and Empty a file of no bytes; Folder and Pipe put something
    /// other than a regular file at the path.
    /// </summary>
    public enum Oddity { Damaged, Empty, Folder, Pipe }

    // Named pipes are made with the Linux tool.
    public static TheoryData<Oddity> Oddities =>
        OperatingSystem.IsLinux() ? [Oddity.Damaged, Oddity.Empty, Oddity.Folder, Oddity.Pipe] : [Oddity.Damaged, Oddity.Empty, Oddity.Folder];

    [Theory]
    [MemberData(nameof(Oddities))]
    public void A_preferences_file_that_cannot_be_read_is_reported_and_left_where_it_is(Oddity oddity)
    {
        // These cases do not go through Store, so the folder has to be made first.
        Directory.CreateDirectory(_folder);
        switch (oddity)
        {
            case Oddity.Damaged: File.WriteAllText(FilePath, "{\"format\":1,\"values\":{\"com"); break;
            case Oddity.Empty: File.WriteAllText(FilePath, ""); break;
            case Oddity.Folder: Directory.CreateDirectory(FilePath); break;
            case Oddity.Pipe: MakePipe(FilePath); break;
        }
        string[] before = Disk();

        var (exit, output, errors) = Print();

        Assert.NotEqual(SavePrinter.ExitOk, exit);
        Assert.Equal("", output);
        Assert.Contains($"{FilePath} cannot be read", errors);
        // The errors mention the name for a file set aside, yet the snapshot below shows that
        // printing itself moves nothing.
        Assert.Contains("preferences.json.damaged-", errors);
        Assert.Equal(before, Disk());
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no file, and the test would go on to
        // examine a missing store instead.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
