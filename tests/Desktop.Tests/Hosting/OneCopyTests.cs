/*
 * Runs real processes of the game on one temporary data folder to check which copy may use it and
 * what outlives a sudden death. A first copy starts a very long headless run, and the tests wait
 * for its saved record or its lock file before they start a second copy or send a signal. Records
 * are read by further short processes with --print-save, which work while the first copy is still
 * playing. The tests that rely on kill, chown, setpriv or Unix file modes return early when not on
 * Linux.
 */
using System.Diagnostics;
using System.Text.Json;
using Tilvo.Desktop.Tests.Windowed;

namespace Tilvo.Desktop.Tests.Hosting;

/// <summary>
/// Copies of the game on one data folder, and copies that die: two copies used to each overwrite what the other
/// saved, and a copy killed during play kept nothing of the session.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OneCopyTests : IDisposable
{
    /// <summary>
    /// Looked for in the error stream; the window test finds its window by the first four words.
    /// </summary>
    private const string AlreadyRunning = "Tilvo is already running with this data folder";

    private readonly string _data = Directory.CreateTempSubdirectory("tilvo-one-copy-").FullName;

    /// <summary>
    /// Runs after the using declarations of a test have ended its games, so none of them is still
    /// writing here.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The frame count is far beyond what a test lasts, so it is the test that ends this copy, by a
    /// signal or by disposing it.
    /// </summary>
    private GameProcess StartPlaying() =>
        GameProcess.Start(["--headless", "--autoplay", "--frames", "100000000", "--seed", "4", "--data-dir", _data]);

    // The record reaches the disk only at the end of a run: the first run's end is the first sign of one.
    private JsonElement WaitForRecord(GameProcess game)
    {
        JsonElement record = default;
        bool found = WindowedRun.WaitUntil(() =>
        {
            // Stops the wait early when the game is gone; the assertion after the loop asks
            // HasExited again to tell this from a record that was found.
            if (game.HasExited)
                return true;
            var printed = GameProcess.Run(["--print-save", "--data-dir", _data]);
            // With nothing saved yet the printer also succeeds, but prints a sentence, so the
            // opening brace is what shows a record.
            if (printed.ExitCode != 0 || !printed.Output.StartsWith('{'))
                return false;
            using var doc = JsonDocument.Parse(printed.Output);
            // The document is disposed when this lambda returns; the clone is what keeps the
            // element readable for the caller.
            record = doc.RootElement.Clone();
            return true;
        }, TimeSpan.FromSeconds(60));
        Assert.True(found && !game.HasExited, "no record reached the disk while the game played");
        return record;
    }

    /// <summary>
    /// Top-level names, sorted because the file system promises no order. Temporary files are left
    /// out: the first copy is still playing and may have one for a moment, which would make two
    /// listings differ by chance.
    /// </summary>
    private string[] Entries() =>
        Directory.GetFileSystemEntries(_data).Select(Path.GetFileName).Where(n => !n!.EndsWith(".tmp", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_second_copy_says_so_and_exits_before_touching_anything_while_print_save_still_reads()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var first = StartPlaying();
        // Once the first save is on disk, the files it brings are already in the listing below and
        // cannot be mistaken for the second copy's doing.
        WaitForRecord(first);
        string[] before = Entries();

        var second = GameProcess.Run(["--headless", "--autoplay", "--frames", "10", "--data-dir", _data]);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains(AlreadyRunning, second.Errors, StringComparison.Ordinal);
        Assert.Equal("", second.Output);
        Assert.Equal(before, Entries());
        // The first copy must have come through unharmed: it still handles the signal itself and
        // exits with 128 + 15 = 143.
        Assert.Equal(0, Signal(first.Id, "TERM"));
        Assert.Equal(143, first.WaitForExit(20).ExitCode);
        // With the first copy gone, the folder is free to use again.
        var third = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", _data]);
        Assert.True(third.ExitCode == 0, third.Errors);
    }

    [Fact]
    public void A_copy_killed_right_after_a_run_ended_keeps_that_run_and_its_lock_never_blocks_the_next()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var game = StartPlaying();
        JsonElement written = WaitForRecord(game);
        // KILL cannot be handled, so no quit step runs and whatever is found afterwards was on
        // disk before it.
        Assert.Equal(0, Signal(game.Id, "KILL"));
        // The process must be gone before the folder is used again; its exit code does not matter
        // here.
        game.WaitForExit(20);

        var printed = GameProcess.Run(["--print-save", "--data-dir", _data]);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        using var kept = JsonDocument.Parse(printed.Output);
        int best = written.GetProperty("HighestScore").GetInt32();
        Assert.True(best > 0, "the first run scored nothing");
        // A lower bound, not equality: the game played on between the reading and the kill. If 120
        // was read, a stored 150 passes and 119 fails.
        Assert.InRange(kept.RootElement.GetProperty("HighestScore").GetInt32(), best, int.MaxValue);
        var next = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", _data]);
        Assert.True(next.ExitCode == 0, next.Errors);
    }

    [WindowFact("xdotool")]
    public void A_second_copy_with_a_window_shows_why_it_goes_in_a_window_that_Enter_closes()
    {
        WindowTestEnvironment.Require("xdotool");
        using var first = StartPlaying();
        // The lock file is enough here, since this test needs the folder to be taken and not a
        // save. An early exit ends the wait too and is caught by the next line.
        Assert.True(WindowedRun.WaitUntil(() => first.HasExited || File.Exists(Path.Combine(_data, "tilvo.lock")), TimeSpan.FromSeconds(30)));
        Assert.False(first.HasExited);

        using var second = GameProcess.Start(["--data-dir", _data]);
        string window = Xdotool.FindWindow("Tilvo is already running");
        // The window may still be drawing its first frame on a busy machine; a key it has not seen is pressed again.
        for (int press = 0; press < 20 && !second.HasExited; press++)
        {
            Xdotool.Point(window);
            Xdotool.Run("windowfocus", window);
            Xdotool.HoldKeys(100, "Return");
            // The result is not needed, as the loop's condition asks again; at most 20 presses are
            // tried, each followed by up to a second of waiting.
            WindowedRun.WaitUntil(() => second.HasExited, TimeSpan.FromSeconds(1));
        }
        var result = second.WaitForExit(20);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(AlreadyRunning, result.Errors, StringComparison.Ordinal);
        Assert.False(first.HasExited);
    }

    // Unreadable files need a player who is not root, who can read anything: a throwaway account runs the game.
    [Fact]
    public void Files_of_ours_that_cannot_be_read_are_set_aside_and_never_replaced()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // An ordinary user is kept out by the file modes alone. Root needs setpriv to become
        // someone else; without it the test fails on CI and is passed over elsewhere.
        bool root = Environment.UserName == "root";
        if (root && WindowTestEnvironment.FindOnPath("setpriv") is null)
        {
            Assert.False(WindowTestEnvironment.IsCi, "setpriv is needed to run the game as another user.");
            return;
        }
        // A numeric id, given to chown and setpriv as both user and group.
        const string Nobody = "65534";
        string prefs = Path.Combine(_data, "preferences.json");
        string social = Path.Combine(_data, "social-platform.json");
        // Both files hold well-formed JSON, so their permissions are what stops the game, and each
        // has a marker (kept, player-1) to recognise it by later.
        File.WriteAllText(prefs, "{\"format\":1,\"values\":{\"kept\":{\"type\":\"int\",\"value\":7}}}");
        File.WriteAllText(social, "{\"format\":1,\"userId\":\"player-1\",\"scores\":[],\"achievements\":[]}");
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        File.SetUnixFileMode(social, UnixFileMode.None);
        // The test's own build may sit in a folder only its owner can enter.
        string copy = GameProcess.CopyOfTheGame(Path.Combine(_data, "game"));
        // Comes after the files and the copy are made, because the recursive change reaches what
        // exists by now. The game needs to own the folder to rename files in it.
        if (root)
            Chown(_data, Nobody);

        using var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "600", "--data-dir", _data],
            new Dictionary<string, string?> { ["HOME"] = _data },
            launcher: root ? ["setpriv", "--reuid", Nobody, "--regid", Nobody, "--clear-groups"] : null, gameFolder: copy);
        var result = game.WaitForExit(60);

        Assert.True(result.ExitCode == 0, result.Errors);
        foreach (string file in new[] { prefs, social })
        {
            // Exactly one set-aside file for each: none would mean it was lost or left in place,
            // two that it was moved twice.
            string aside = Assert.Single(Directory.GetFiles(_data, Path.GetFileName(file) + ".damaged-*"));
            // A renamed file keeps its mode, so the owner has to be given the right to read before
            // the content can be checked.
            File.SetUnixFileMode(aside, UnixFileMode.UserRead);
            Assert.Contains(Path.GetFileName(file) == "social-platform.json" ? "player-1" : "\"kept\"", File.ReadAllText(aside));
            Assert.Contains(file, result.Errors, StringComparison.Ordinal);
        }
    }

    private static void Chown(string path, string user)
    {
        using var chown = Process.Start("chown", ["-R", $"{user}:{user}", path]);
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    /// <summary>
    /// Returns the exit code of kill, 0 once the signal was sent. That does not mean the process
    /// has ended, so callers wait for it separately.
    /// </summary>
    private static int Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
