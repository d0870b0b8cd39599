/*
 * Exercises the two halves of taking a screenshot against real files in a temporary folder:
 * Prepare, which judges a path before the run, and Save, which writes the image afterwards. Both
 * return null on success and otherwise a message. The tests compare that message and what is on
 * disk, using Entries to list the folder before and after a refusal.
 */
using Raylib_cs;
using Tilvo.Desktop.Rendering;

namespace Tilvo.Desktop.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own empty folder and Dispose
    /// removes it with whatever the case laid out.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tilvo-shot-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Each case lays out the folder under test and gives the path asked for, relative to it (or absolute).
    public static TheoryData<string, Func<string, string>, string> RefusedPaths => new()
    {
        { "a folder named like the shot", root => Directory.CreateDirectory(Path.Combine(root, "x.png")).FullName, "is a folder" },
        { "a file where a folder must go", root => { File.WriteAllText(Path.Combine(root, "f"), ""); return Path.Combine(root, "f", "sub", "x.png"); }, "Cannot write" },
        { "a name too long for the file system, in folders still to make", root => Path.Combine(root, "new", "deeper", new string('a', 300) + ".png"), "Cannot write" },
        { "a place no file can be made", _ => "/proc/tilvo-shot.png", "Cannot write" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_that_cannot_take_the_file_is_refused_before_the_run_with_the_reason_and_nothing_left(string situation, Func<string, string> layOut, string expected)
    {
        // The layout runs before the snapshot, so the folder or file it creates counts as already
        // there and not as something Prepare left behind.
        string path = layOut(_root);
        string[] before = Entries();

        string? problem = ScreenCapture.Prepare(path);

        Assert.True(problem is not null, situation);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        // The reason, not just the verdict.
        Assert.Matches(@"': \S", problem);
        // In the long-name case the parents "new" and "deeper" do not exist yet, so this fails if
        // they remain after the refusal.
        Assert.Equal(before, Entries());
    }

    [Fact]
    public void A_new_file_in_new_folders_is_accepted_without_being_made_and_an_existing_one_is_left_as_it_was()
    {
        string fresh = Path.Combine(_root, "shots", "day", "a.png");
        string existing = Path.Combine(_root, "old.png");
        File.WriteAllBytes(existing, [1, 2, 3]);

        // Acceptance does have a side effect: the missing parents "shots" and "day" are made, but
        // not the file itself.
        Assert.Null(ScreenCapture.Prepare(fresh));
        Assert.Null(ScreenCapture.Prepare(existing));

        Assert.False(File.Exists(fresh));
        Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(existing));
    }

    [Fact]
    public void Saving_writes_a_png_and_a_write_that_still_fails_says_why()
    {
        string good = Path.Combine(_root, "good.png");
        // A folder holding the target name makes the write fail without depending on permissions.
        string taken = Directory.CreateDirectory(Path.Combine(_root, "taken.png")).FullName;

        Assert.Null(ScreenCapture.Save(Raylib.GenImageColor(4, 3, Raylib_cs.Color.Red), good));
        string? why = ScreenCapture.Save(Raylib.GenImageColor(4, 3, Raylib_cs.Color.Red), taken);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(good)[..4]);
        Assert.False(string.IsNullOrWhiteSpace(why));
        Assert.Contains("taken.png", why, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sorted because the order of file system entries is not guaranteed. It lists paths alone, so
    /// a changed file content would not show here.
    /// </summary>
    private string[] Entries() =>
        Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
}
