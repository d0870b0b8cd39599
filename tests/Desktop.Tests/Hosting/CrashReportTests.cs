/*
 * Checks where CrashReport.Report puts an exception: in the log file with one line on the error
 * stream naming it, or on the error stream when the log cannot be written. Each test has its own
 * temporary folder, removed in Dispose. CrashReport keeps state between calls, so the tests that
 * report call ResetForTests first.
 */
using System.Runtime.InteropServices;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tilvo-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The exception is really thrown and caught, because one that is only constructed has no stack
    /// trace to look for.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            ThrowDeep();
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
        // Never reached, but the compiler cannot tell that ThrowDeep always throws and demands an
        // ending here.
        throw new InvalidOperationException("unreachable");
    }

    private static void ThrowDeep() => throw new InvalidOperationException("the path ran out of tiles");

    [Fact]
    public void The_trace_with_version_and_system_goes_to_the_log_and_one_line_says_where()
    {
        CrashReport.ResetForTests();
        string logFile = CrashReport.LogFileIn(_dir);
        var errors = new StringWriter();

        CrashReport.Report(Thrown(), logFile, errors);

        string log = File.ReadAllText(logFile);
        Assert.Contains("the path ran out of tiles", log, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowDeep), log, StringComparison.Ordinal);
        Assert.Contains("Tilvo " + CrashReport.Version, log, StringComparison.Ordinal);
        Assert.Contains(RuntimeInformation.OSDescription, log, StringComparison.Ordinal);
        string[] lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may appear, and its tail must be the full log path.
        Assert.Equal(logFile, Assert.Single(lines)[^logFile.Length..]);
    }

    [Fact]
    public void Without_a_writable_log_the_trace_goes_to_the_error_stream_and_a_second_fault_adds_nothing()
    {
        CrashReport.ResetForTests();
        // A plain file takes the folder's name, so the folder cannot be created; this works even
        // for a user whom permissions would not stop.
        string blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "a file where the log folder should be");
        var errors = new StringWriter();

        CrashReport.Report(Thrown(), CrashReport.LogFileIn(_dir), errors);
        // Stands for a fault raised while the process is already going down, which must not bury
        // the first one.
        CrashReport.Report(new IOException("on the way out"), CrashReport.LogFileIn(_dir), errors);

        Assert.Contains(nameof(ThrowDeep), errors.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("on the way out", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_goes_to_the_file_the_engine_logs_to()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, LogToFile = true, DataFolder = _dir });

        Assert.Equal(engine.Log.FilePath, CrashReport.LogFileIn(_dir));
    }
}
