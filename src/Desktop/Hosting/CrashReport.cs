using System.Reflection;
using System.Runtime.InteropServices;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// What is left behind when an exception reaches the top of a thread: the whole trace, with the version and the
/// system, in the run's log file, and one line on the error stream that says where it is. A player then has a file
/// to send instead of a window that vanished.
/// </summary>
public static class CrashReport
{
    /// <summary>Exit code of a run that ended on an exception nobody handled (the usual code for an internal fault).</summary>
    public const int ExitCode = 70;

    private static string? s_logFile;
    private static int s_reported;

    /// <summary>The log file of the run under way; until it is known a trace goes to the error stream whole.</summary>
    public static string? LogFile
    {
        get => Volatile.Read(ref s_logFile);
        set => Volatile.Write(ref s_logFile, value);
    }

    /// <summary>Where the engine keeps its log inside a data folder.</summary>
    public static string LogFileIn(string dataFolder) => Path.Combine(dataFolder, "logs", "tilvo.log");

    /// <summary>Reports exceptions that end a thread other than the one in <c>Main</c>, then ends the process.</summary>
    public static void WatchThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
                Report(exception, LogFile, Console.Error);
            // Before the runtime prints its own copy of the trace and aborts.
            Environment.Exit(ExitCode);
        };
    }

    public static string Version { get; } =
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// Writes the report for <paramref name="exception"/> to <paramref name="logFile"/> and one line naming it to
    /// <paramref name="errors"/>; when there is no log file, or it cannot be written, the trace goes to
    /// <paramref name="errors"/> instead. Only the first report of a process is written: a second fault on the way
    /// out adds nothing a player can use.
    /// </summary>
    public static void Report(Exception exception, string? logFile, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(errors);
        if (Interlocked.Exchange(ref s_reported, 1) == 1)
            return;
        string text = Describe(exception);
        if (logFile is not null)
        {
            var log = new Log(logFile, null, null);
            log.Write(LogSeverity.Exception, text);
            if (log.IsFileHealthy)
            {
                TryWrite(errors, $"Tilvo stopped on an unexpected error; the details are in {log.FilePath}");
                return;
            }
        }
        TryWrite(errors, $"Tilvo stopped on an unexpected error.{Environment.NewLine}{text}");
    }

    /// <summary>Lets the next report be written (tests report more than once in a process).</summary>
    internal static void ResetForTests() => Volatile.Write(ref s_reported, 0);

    private static string Describe(Exception exception) =>
        $"Unhandled exception in Tilvo {Version} on {RuntimeInformation.OSDescription} " +
        $"({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, " +
        $"thread '{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)}':" +
        Environment.NewLine + exception;

    private static void TryWrite(TextWriter errors, string line)
    {
        try
        {
            errors.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // No error stream left to tell.
        }
    }
}
