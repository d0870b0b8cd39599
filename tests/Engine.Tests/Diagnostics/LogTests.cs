/*
 * Exercises the log from entry to destination: the output or error writer chosen by severity, an
 * optional file, and the listeners on Logged. NewLog wires each log to two in-memory writers and a
 * fixed clock, so whole lines can be compared as text. xUnit makes a new instance of the class for
 * every test, which gives each one its own writers and temporary folder. The file tests cover
 * appending, an unusable path, a link in the file's place, rollover by size and concurrent
 * writers.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Single-digit parts and 12 milliseconds make missing zero padding visible: the time must
    /// print as 07:08:09.012.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2024, 3, 5, 7, 8, 9, 12, TimeSpan.Zero);
    /// <summary>
    /// Matches only the prefix, up to the space after the severity. Tests use the match length to
    /// cut the prefix off, or add a pattern for the rest of the line.
    /// </summary>
    private static readonly Regex LinePattern = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(Info|Warning|Error|Exception)\] ");

    /// <summary>
    /// Only a path at this point. Tests that write no file never create the folder, so Dispose
    /// checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-log-tests-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The zone is fixed along with the time, so converting to local time gives the same text on
    /// any machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Logs made in one test share the same two writers; without a path an entry goes only to the
    /// writers and listeners.
    /// </summary>
    private Log NewLog(string? file = null) => new(file, _out, _err, new FixedClock(Moment));

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and also any spaces around an
    /// entry.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData(LogSeverity.Info, false)]
    [InlineData(LogSeverity.Warning, true)]
    [InlineData(LogSeverity.Error, true)]
    [InlineData(LogSeverity.Exception, true)]
    public void Entries_go_to_output_or_error_stream_by_severity(LogSeverity severity, bool toError)
    {
        Log log = NewLog();

        log.Write(severity, "tile 3 missing");

        string expected = $"2024-03-05 07:08:09.012 [{severity}] tile 3 missing";
        Assert.Equal(toError ? [] : [expected], Lines(_out));
        Assert.Equal(toError ? [expected] : [], Lines(_err));
    }

    [Fact]
    public void Named_calls_log_at_their_severity_and_reach_listeners()
    {
        Log log = NewLog();
        var seen = new List<(LogSeverity, string)>();
        // Listeners receive the bare text, without the time and severity prefix that the writers
        // get.
        log.Logged += (severity, text) => seen.Add((severity, text));

        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Exception(new InvalidOperationException("d"));

        Assert.Equal(LogSeverity.Info, seen[0].Item1);
        Assert.Equal((LogSeverity.Warning, "b"), seen[1]);
        Assert.Equal((LogSeverity.Error, "c"), seen[2]);
        Assert.Equal(LogSeverity.Exception, seen[3].Item1);
        Assert.Contains("System.InvalidOperationException: d", seen[3].Item2);
    }

    [Fact]
    public void File_is_created_with_its_folder_and_appended_to_by_later_logs()
    {
        // Neither folder level exists yet, so the log has to create both.
        string file = Path.Combine(_folder, "logs", "game.log");

        NewLog(file).Info("first");
        // A second log on the same path must add to the first one's entry, as the StartsWith check
        // on "first" shows.
        Log second = NewLog(file);
        second.Error("second");
        second.Exception(new FormatException("third"));

        string text = File.ReadAllText(file);
        Assert.StartsWith("2024-03-05 07:08:09.012 [Info] first" + Environment.NewLine, text);
        Assert.Contains("[Error] second" + Environment.NewLine, text);
        Assert.Contains("[Exception] System.FormatException: third", text);
        Assert.True(second.IsFileHealthy);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_logging_goes_on()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the log needs a folder, so the log file can be neither
        // created nor opened.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Log log = NewLog(Path.Combine(blocker, "game.log"));
        var seen = new List<(LogSeverity Severity, string Text)>();
        log.Logged += (severity, text) => seen.Add((severity, text));

        log.Info("one");
        log.Error("two");
        log.Info("three");

        Assert.False(log.IsFileHealthy);
        // "two" is missing here because errors go to the other writer.
        Assert.Equal(["one", "three"], Lines(_out).Select(l => l[LinePattern.Match(l).Length..]));
        Assert.Single(Lines(_err), l => l.Contains("cannot be written"));
        // The failure also reaches listeners, as a single warning that names the path. The next
        // check filters it out to show that all three entries still arrived in order.
        Assert.Single(seen, e => e.Severity == LogSeverity.Warning && e.Text.Contains(blocker));
        Assert.Equal(["one", "two", "three"], seen.Where(e => !e.Text.Contains(blocker)).Select(e => e.Text));
    }

    [Fact]
    public void A_link_at_the_log_path_is_moved_aside_and_its_target_never_appended_to()
    {
        string file = Path.Combine(_folder, "logs", "game.log");
        string outside = Path.Combine(_folder, "outside.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(outside, "not ours");
        // On Windows this call needs a privilege or developer mode and throws without it.
        File.CreateSymbolicLink(file, outside);

        NewLog(file).Info("entry");

        Assert.Equal("not ours", File.ReadAllText(outside));
        // A null LinkTarget means the log path now holds a regular file. The link itself survives
        // under the "damaged" name counted below.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.EndsWith("[Info] entry" + Environment.NewLine, File.ReadAllText(file));
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!, "game.log.damaged-*"));
        Assert.Contains(Lines(_err), l => l.Contains(file) && l.Contains("moved"));
    }

    [Fact]
    public void A_full_log_becomes_the_one_old_file_and_a_new_one_begins()
    {
        string file = Path.Combine(_folder, "game.log");
        Log log = NewLog(file);
        string entry = new('x', 1000);
        long perLine = Encoding.UTF8.GetByteCount($"2024-03-05 07:08:09.012 [Info] {entry}{Environment.NewLine}");
        // Rounds up to the number of lines that brings a file to the limit or just over it. With a
        // limit of 10 and lines of 4 bytes it would be (10 + 3) / 4 = 3 lines.
        long linesPerFile = (Log.MaxFileBytes + perLine - 1) / perLine;

        // Fills two files and starts a third with 3 lines. The second rollover must replace the
        // first old file, which is why only two files remain.
        for (long i = 0; i < 2 * linesPerFile + 3; i++)
            log.Info(entry);

        string old = file + Log.OldFileSuffix;
        // The line that reaches the limit is still written whole, so an old file may exceed the
        // limit by less than one line.
        Assert.InRange(new FileInfo(old).Length, Log.MaxFileBytes, Log.MaxFileBytes + perLine);
        Assert.Equal(3 * perLine, new FileInfo(file).Length);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        Assert.True(log.IsFileHealthy);
    }

    [Fact]
    public void A_failing_listener_neither_throws_into_the_caller_nor_stops_the_entry()
    {
        Log log = NewLog();
        log.Logged += (_, _) => throw new InvalidOperationException("listener broke");

        log.Error("still logged");

        Assert.Contains("still logged", _err.ToString());
        Assert.Contains("listener broke", _err.ToString());
    }

    [Fact]
    public void Timestamps_ignore_the_current_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. In a custom date format ":" stands
        // for the culture's time separator, so formatting with this culture would give 07.08.09.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.DateTimeFormat.TimeSeparator = ".";
        odd.DateTimeFormat.DateSeparator = "/";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = odd;
            NewLog().Info("x");
        }
        finally
        {
            // Restored even when logging throws, since later tests may run on the same thread.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(["2024-03-05 07:08:09.012 [Info] x"], Lines(_out));
    }

    [Fact]
    public void Entries_from_many_threads_stay_whole()
    {
        string file = Path.Combine(_folder, "threads.log");
        Log log = NewLog(file);
        const int Threads = 8, PerThread = 200;

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, thread =>
        {
            // Even entries go to the output writer and odd ones to the error writer. StringWriter
            // is not thread-safe, so the log has to serialise its writes.
            for (int i = 0; i < PerThread; i++)
                log.Write(i % 2 == 0 ? LogSeverity.Info : LogSeverity.Warning, $"thread {thread} entry {i} end");
        });

        foreach (string[] lines in new[] { File.ReadAllLines(file), Lines(_out).Concat(Lines(_err)).ToArray() })
        {
            Assert.Equal(Threads * PerThread, lines.Length);
            // Adding a string to a Regex uses its pattern text. The closing $ makes two entries
            // run together on one line fail.
            Assert.All(lines, line => Assert.Matches(new Regex(LinePattern + @"thread \d+ entry \d+ end$"), line));
        }
    }
}
