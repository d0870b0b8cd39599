/*
 * Checks that Preferences keeps typed values in memory, writes them as JSON on Save or Commit, and
 * copes with a file or path it cannot use. Tests usually change one store and then call Open again
 * on the same path, so the second store shows what really reached the disk. The log is captured in
 * _logged, which lets a test tell a problem that was logged from one that was only thrown or
 * returned. Opening normally may move a bad file aside or delete a stale temp file, while
 * OpenReadOnly must leave the disk as it found it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only a name: the folder is not created here. A test that writes to the path directly must
    /// first create it or have saved a store, and the random part keeps cases apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-prefs-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogSeverity Severity, string Text)> _logged = [];
    private readonly Log _log;

    public PreferencesTests()
    {
        _log = new Log(null, null, null);
        // Subscribed before a store is opened, so errors raised while loading are captured too.
        _log.Logged += (severity, text) => _logged.Add((severity, text));
    }

    /// <summary>
    /// Some tests never save, and deleting a folder that does not exist would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// Each call loads from disk again, so a second Open stands for a restart of the program.
    /// </summary>
    private Preferences Open(string? path = null) => new(path ?? FilePath, _log);

    /// <summary>
    /// Relies on LogSeverity being ordered, so anything more severe than Error counts as well.
    /// </summary>
    private string[] Errors() => _logged.Where(e => e.Severity >= LogSeverity.Error).Select(e => e.Text).ToArray();

    /// <summary>
    /// Listing a missing folder would throw, hence the check. GetFiles leaves out folders, so a
    /// test in which a folder may be set aside needs AsideEntries.
    /// </summary>
    private string[] AsideFiles() =>
        Directory.Exists(_folder) ? Directory.GetFiles(_folder, "prefs.json.damaged-*") : [];

    private string[] AsideEntries() =>
        Directory.Exists(_folder) ? Directory.GetFileSystemEntries(_folder, "prefs.json.damaged-*") : [];

    [Fact]
    public void Values_survive_a_save_and_reload_exactly()
    {
        Preferences prefs = Open();
        string text = "line one\n\"quoted\" ü € 😀 \\ </script>";
        // These are values that a loose round trip loses: the sign of -0f, the smallest and
        // largest magnitudes, and NaN and the infinities, which JSON has no number for.
        float[] floats = [0.1f, -0f, 1e-30f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        prefs.SetString("text", text);
        prefs.SetString("empty", "");
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++)
            prefs.SetFloat("f" + i, floats[i]);

        Assert.True(prefs.Save());
        Preferences reloaded = Open();

        Assert.Equal(text, reloaded.GetString("text"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        // Compares bits because 0f == -0f is true and would hide a lost sign.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i)));
        // Four named keys and eight floats make 12, so a key that was added or dropped in saving
        // shows here.
        Assert.Equal(4 + floats.Length, reloaded.Count);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Values_are_live_at_once_but_reach_the_file_only_on_save()
    {
        Preferences prefs = Open();

        prefs.SetInt("gems", 5);
        Assert.Equal(5, prefs.GetInt("gems"));
        Assert.False(File.Exists(FilePath));

        prefs.Save();
        // Neither the new value nor the delete of an absent key may write anything, so a fresh
        // store still reads the 5 from the last save.
        prefs.SetInt("gems", 6);
        prefs.DeleteKey("other");
        Assert.Equal(5, Open().GetInt("gems"));
    }

    /// <summary>
    /// Types are never converted on reading: the string "12" is not parsed by GetInt, and the int
    /// 12 is not widened by GetFloat. Each getter is tried without and with a caller's default.
    /// </summary>
    [Theory]
    [InlineData("string", "GetInt")]
    [InlineData("string", "GetFloat")]
    [InlineData("int", "GetString")]
    [InlineData("int", "GetFloat")]
    [InlineData("float", "GetString")]
    [InlineData("float", "GetInt")]
    [InlineData("absent", "GetString")]
    [InlineData("absent", "GetInt")]
    [InlineData("absent", "GetFloat")]
    public void Reading_a_key_as_another_type_or_an_absent_key_gives_the_default(string stored, string getter)
    {
        Preferences prefs = Open();
        if (stored == "string") prefs.SetString("k", "12");
        if (stored == "int") prefs.SetInt("k", 12);
        if (stored == "float") prefs.SetFloat("k", 12f);

        // Boxing the results keeps their types, so an int 0 returned where a float 0 is expected
        // would fail the comparison.
        object[] result = getter switch
        {
            "GetString" => [prefs.GetString("k"), prefs.GetString("k", "dflt")],
            "GetInt" => [prefs.GetInt("k"), prefs.GetInt("k", -4)],
            _ => [prefs.GetFloat("k"), prefs.GetFloat("k", -4f)],
        };

        object[] expected = getter switch
        {
            "GetString" => ["", "dflt"],
            "GetInt" => [0, -4],
            _ => [0f, -4f],
        };
        Assert.Equal(expected, result);
        // HasKey ignores the type, so a key can exist and still give the default.
        Assert.Equal(stored != "absent", prefs.HasKey("k"));
    }

    [Fact]
    public void A_key_takes_the_type_of_its_last_set_and_deletes_are_saved_too()
    {
        Preferences prefs = Open();
        prefs.SetString("k", "a");
        prefs.SetInt("k", 3);
        prefs.SetInt("gone", 1);
        prefs.SetInt("kept", 2);
        prefs.Save();

        // A key holds one value: setting the int replaced the string, so GetString falls back to
        // "".
        Assert.Equal("", prefs.GetString("k"));
        Assert.Equal(3, prefs.GetInt("k"));

        prefs.DeleteKey("gone");
        prefs.Save();
        Preferences reloaded = Open();
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(2, reloaded.GetInt("kept"));

        // DeleteAll acts on memory at once, but like any other change it needs a Save to empty the
        // file.
        reloaded.DeleteAll();
        Assert.False(reloaded.HasKey("kept"));
        reloaded.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        Preferences prefs = Open();
        prefs.SetString("name", "old");
        prefs.Save();
        byte[] before = File.ReadAllBytes(FilePath);
        // The temp file cannot be created where a folder stands: the write dies before the swap.
        Directory.CreateDirectory(FilePath + ".tmp");

        prefs.SetString("name", "new");
        bool saved = prefs.Save();

        Assert.False(saved);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal("old", Open().GetString("name"));
        // The failed save does not roll memory back, so the new value is still there for a later
        // attempt.
        Assert.Equal("new", prefs.GetString("name"));
        Assert.Contains(Errors(), e => e.Contains(FilePath));
    }

    [Fact]
    public void Save_creates_missing_folders_and_reports_one_it_cannot_create()
    {
        string nested = Path.Combine(_folder, "a", "b", "prefs.json");
        Preferences prefs = Open(nested);
        prefs.SetInt("x", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open(nested).GetInt("x"));

        // A plain file stands where the parent folder should be, so the folder cannot be created.
        // The earlier save already made _folder, which this write needs.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        Preferences blocked = Open(Path.Combine(blocker, "prefs.json"));
        blocked.SetInt("x", 1);
        Assert.False(blocked.Save());
        Assert.NotEmpty(Errors());
    }

    /// <summary>
    /// Goes from the outside in: text that isn't complete JSON, a root that is not an object, a
    /// missing or unknown format, missing or misshapen values, then single bad entries. 9999999999
    /// is above int.MaxValue (2147483647) and 1e99 is beyond the float range. One bad entry is
    /// enough to make the whole file damaged.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "not json at all",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":1}",
        "[1, 2, 3]",
        "{\"values\":{}}",
        "{\"format\":2,\"values\":{}}",
        "{\"format\":1}",
        "{\"format\":1,\"values\":[]}",
        "{\"format\":1,\"values\":{\"a\":5}}",
        "{\"format\":1,\"values\":{\"a\":{\"value\":5}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"5\"}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":9999999999}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":\"1.5\"}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":1e99}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"string\",\"value\":null}}}",
        "{\"format\":1,\"values\":{\"a\":{\"type\":\"colour\",\"value\":1}}}",
    };

    /// <summary>
    /// The content must survive under a new name, because the next save writes to the original
    /// path. The error has to name both paths so that a user can find the old data.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_set_aside_whole_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        Preferences prefs = Open();

        Assert.Equal(0, prefs.Count);
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(AsideFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Errors(), e => e.Contains(FilePath) && e.Contains(aside));

        prefs.SetInt("fresh", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("fresh"));
        // Read again after the save, to show that the new file did not touch the copy set aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The two opens follow each other so closely that a name built from the time alone could
    /// repeat, and the second file would then collide with the first.
    /// </summary>
    [Fact]
    public void Damaged_files_set_aside_in_the_same_second_keep_distinct_names()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "first");
        Open();
        File.WriteAllText(FilePath, "second");
        Open();

        // Sorted because the order in which a folder lists its files is not guaranteed.
        string[] contents = AsideFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], contents);
    }

    /// <summary>
    /// A read-only look reports through LoadProblem and logs no error. Commit must throw on such a
    /// store, since writing would replace a file whose content was never loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_read_only_look_changes_nothing_and_says_why_the_file_cannot_be_used(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        Preferences prefs = Preferences.OpenReadOnly(FilePath, _log);

        Assert.Equal(0, prefs.Count);
        Assert.NotNull(prefs.LoadProblem);
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Empty(AsideEntries());
        Assert.Empty(Errors());
        Assert.Throws<InvalidOperationException>(prefs.Commit);
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_read_only_look_reads_a_good_file_and_creates_nothing()
    {
        Preferences writer = Open();
        writer.SetInt("gems", 4);
        writer.Save();
        string missing = Path.Combine(_folder, "none", "prefs.json");

        Preferences prefs = Preferences.OpenReadOnly(FilePath, _log);
        // An absent file is an ordinary empty store, not a problem, and its parent folder must not
        // be created just by looking.
        Preferences empty = Preferences.OpenReadOnly(missing, _log);

        Assert.Equal(4, prefs.GetInt("gems"));
        Assert.Null(prefs.LoadProblem);
        Assert.Null(empty.LoadProblem);
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
    }

    [Fact]
    public void A_stale_temp_file_is_removed_when_the_store_opens_but_not_by_a_read_only_look()
    {
        Preferences first = Open();
        first.SetString("name", "kept");
        first.Save();
        string temp = FilePath + ".tmp";
        // Half a document, as an interrupted write would leave it. The real file is still whole,
        // so the leftover is simply deleted and not set aside as damaged.
        File.WriteAllText(temp, "{\"format\":1,\"val");

        Preferences.OpenReadOnly(FilePath, _log);
        Assert.True(File.Exists(temp));

        Preferences prefs = Open();
        Assert.False(File.Exists(temp));
        Assert.Equal("kept", prefs.GetString("name"));
        Assert.Empty(AsideEntries());
        Assert.Empty(Errors());
    }

    public enum Blocker { FolderAtTempPath, FolderAtFilePath, FileAsParentFolder }

    [Theory]
    [InlineData(Blocker.FolderAtTempPath)]
    [InlineData(Blocker.FolderAtFilePath)]
    [InlineData(Blocker.FileAsParentFolder)]
    public void A_failed_commit_throws_its_reason_to_the_caller_and_leaves_no_temp_file(Blocker blocker)
    {
        string file = blocker == Blocker.FileAsParentFolder ? Path.Combine(_folder, "file", "prefs.json") : FilePath;
        // The store must be opened before the obstacle is placed, because opening would move a
        // folder at the file's path aside and the commit would then succeed.
        Preferences prefs = Open(file);
        Directory.CreateDirectory(_folder);
        switch (blocker)
        {
            case Blocker.FolderAtTempPath: Directory.CreateDirectory(file + ".tmp"); break;
            case Blocker.FolderAtFilePath: Directory.CreateDirectory(file); break;
            case Blocker.FileAsParentFolder: File.WriteAllText(Path.GetDirectoryName(file)!, ""); break;
        }
        prefs.SetInt("x", 1);

        // Commit hands the failure to its caller and logs nothing. Save, called below on the same
        // store, turns the same failure into false and one logged error with the identical
        // message.
        var error = Assert.Throws<IOException>(prefs.Commit);

        Assert.Contains(file, error.Message);
        Assert.Empty(Errors());
        if (blocker != Blocker.FolderAtTempPath)
            Assert.False(File.Exists(file + ".tmp"));
        Assert.False(prefs.Save());
        Assert.Equal(error.Message, Assert.Single(Errors()));
        Assert.Equal(1, prefs.GetInt("x"));
    }

    /// <summary>
    /// TryGetValue and SetValue carry a value together with its type, so a caller can copy a key
    /// without knowing which getter fits. NaN is included because a copy made through ordinary
    /// float comparison would look different.
    /// </summary>
    [Fact]
    public void A_value_is_copied_as_it_is_whatever_its_type()
    {
        Preferences prefs = Open();
        prefs.SetString("s", "text");
        prefs.SetInt("i", -7);
        prefs.SetFloat("f", float.NaN);
        foreach (string key in new[] { "s", "i", "f" })
        {
            Assert.True(prefs.TryGetValue(key, out PreferenceValue value));
            prefs.SetValue(key + ".copy", value);
        }
        prefs.Save();

        Preferences reloaded = Open();

        Assert.Equal("text", reloaded.GetString("s.copy"));
        Assert.Equal(-7, reloaded.GetInt("i.copy"));
        Assert.True(float.IsNaN(reloaded.GetFloat("f.copy")));
        Assert.False(reloaded.TryGetValue("absent", out _));
        foreach (string key in new[] { "s", "i", "f" })
        {
            reloaded.TryGetValue(key, out PreferenceValue original);
            reloaded.TryGetValue(key + ".copy", out PreferenceValue copy);
            Assert.Equal(original, copy);
        }
    }

    /// <summary>
    /// Equality differs from the float operator in both directions: 0f and -0f are unequal because
    /// their bits differ, and NaN equals itself. "12" and 12, or 12 and 12f, differ by type alone.
    /// </summary>
    [Theory]
    [InlineData("12", 12, false)]
    [InlineData(0f, -0f, false)]
    [InlineData(float.NaN, float.NaN, true)]
    [InlineData(12, 12f, false)]
    [InlineData("a", "a", true)]
    [InlineData("a", "A", false)]
    public void Values_are_equal_only_with_the_same_type_and_the_same_bits(object left, object right, bool equal)
    {
        // The cases arrive boxed, so the runtime type selects which overload of PreferenceValue.Of
        // is called.
        static PreferenceValue Of(object o) => o switch
        {
            string s => PreferenceValue.Of(s),
            int i => PreferenceValue.Of(i),
            _ => PreferenceValue.Of((float)o),
        };

        Assert.Equal(equal, Of(left) == Of(right));
        Assert.Equal(equal, Of(left).Equals((object)Of(right)));
        // Checked only for equal values, since unequal ones are allowed to share a hash code.
        if (equal)
            Assert.Equal(Of(left).GetHashCode(), Of(right).GetHashCode());
    }

    public enum Oddity { Pipe, Folder, LinkToEndlessDevice }

    /// <summary>
    /// Reading these could hang or never end: a pipe waits for a writer, and /dev/zero supplies
    /// bytes without limit. The store has to judge what is at the path before reading it.
    /// </summary>
    [LinuxTheory]
    [InlineData(Oddity.Pipe, false)]
    [InlineData(Oddity.Pipe, true)]
    [InlineData(Oddity.Folder, false)]
    [InlineData(Oddity.Folder, true)]
    [InlineData(Oddity.LinkToEndlessDevice, false)]
    [InlineData(Oddity.LinkToEndlessDevice, true)]
    public void What_is_not_a_regular_file_is_never_read_and_is_set_aside_like_a_damaged_file(Oddity oddity, bool readOnly)
    {
        Directory.CreateDirectory(_folder);
        switch (oddity)
        {
            case Oddity.Pipe: MakePipe(FilePath); break;
            // The inner folder shows later that the whole folder was moved with its content, not
            // emptied or recreated.
            case Oddity.Folder: Directory.CreateDirectory(Path.Combine(FilePath, "inside")); break;
            case Oddity.LinkToEndlessDevice: File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
        }

        Preferences prefs = OpenWithin(() => readOnly ? Preferences.OpenReadOnly(FilePath, _log) : Open());

        Assert.Equal(0, prefs.Count);
        Assert.NotNull(prefs.LoadProblem);
        if (readOnly)
        {
            // Path.Exists also sees folders, which File.Exists reports as absent.
            Assert.True(Path.Exists(FilePath));
            Assert.Empty(AsideEntries());
            Assert.Empty(Errors());
            return;
        }
        Assert.False(Path.Exists(FilePath));
        string aside = Assert.Single(AsideEntries());
        Assert.Contains(Errors(), e => e.Contains(FilePath) && e.Contains(aside));
        if (oddity == Oddity.Folder)
            Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        prefs.SetInt("fresh", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    /// <summary>
    /// The link is made after Open because opening clears the temp path. Save must therefore deal
    /// with the link itself: writing through it would overwrite outside.txt.
    /// </summary>
    [LinuxFact]
    public void A_link_planted_at_the_temp_path_after_the_store_opened_never_receives_the_store()
    {
        Directory.CreateDirectory(_folder);
        Preferences prefs = Open();
        string outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "not ours");
        File.CreateSymbolicLink(prefs.TempFilePath, outside);

        prefs.SetString("record", "secret");
        Assert.True(prefs.Save());

        Assert.Equal("not ours", File.ReadAllText(outside));
        Assert.Equal("secret", Open().GetString("record"));
        // Had the link been renamed into place, the store's own path would now be a link; it must
        // be a regular file.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
    }

    private static void MakePipe(string path)
    {
        // Runs the system's mkfifo tool; a non-zero exit code fails the test here rather than
        // later with a misleading result.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // Opening a pipe that has no writer waits for ever: a store that tries is released by a writer so the run
    // goes on, and the test fails.
    private Preferences OpenWithin(Func<Preferences> open)
    {
        // The open runs on another thread because a blocked one cannot be timed out from its own.
        // An exception thrown by the open reaches the test wrapped in an AggregateException,
        // through Wait.
        Task<Preferences> opening = Task.Run(open);
        if (!opening.Wait(TimeSpan.FromSeconds(10)))
        {
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
            opening.Wait();
            Assert.Fail("Opening the store waited on what is at its path.");
        }
        return opening.Result;
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_still_loads()
    {
        Directory.CreateDirectory(_folder);
        // UTF8Encoding(true) makes WriteAllText put the three-byte mark before the JSON, which
        // must not count as damage.
        File.WriteAllText(FilePath, "{\"format\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":2.5}}}", new UTF8Encoding(true));

        Assert.Equal(2.5f, Open().GetFloat("a"));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void Floats_are_written_and_read_the_same_under_a_comma_decimal_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. With these separators 1234.5f
        // formats as "1234,5", and a culture-bound parse of "1234.5" could take the point for a
        // group separator and give 12345.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Preferences prefs = Open();
            prefs.SetFloat("volume", 1234.5f);
            prefs.SetFloat("odd", float.NegativeInfinity);
            prefs.Save();

            string file = File.ReadAllText(FilePath);
            Assert.Contains("1234.5", file);
            Assert.DoesNotContain("1234,5", file);
            Assert.Equal(1234.5f, Open().GetFloat("volume"));
            Assert.Equal(float.NegativeInfinity, Open().GetFloat("odd"));
        }
        finally
        {
            // Restored even when an assertion fails, so that the changed culture does not leak
            // into other code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        Preferences prefs = Open();

        Assert.Throws<ArgumentNullException>(() => prefs.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        // The refused SetString must leave no trace, not even an empty entry.
        Assert.False(prefs.HasKey("k"));
    }
}
