using System.Globalization;

namespace Tilvo.Engine.Diagnostics;

/// <summary>
/// The engine's log: each entry goes to the console (warnings and worse to the error stream), to a log file when one
/// is given, and to <see cref="Logged"/> listeners. Logging never throws: a log file that cannot be written is
/// reported once and then left alone.
/// </summary>
public sealed class Log
{
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly object _gate = new();
    private readonly bool _useConsole;
    private readonly TextWriter? _output;
    private readonly TextWriter? _errorOutput;
    private readonly TimeProvider _clock;
    private bool _fileFailed;

    /// <param name="filePath">Log file to append to (its folder is created); null for none.</param>
    /// <param name="writeToConsole">Whether entries go to the process's standard output and error streams.</param>
    public Log(string? filePath = null, bool writeToConsole = true)
        : this(filePath, null, null, null)
    {
        _useConsole = writeToConsole;
    }

    /// <summary>Writes to the given streams instead of the console; either may be null to drop those entries.</summary>
    public Log(string? filePath, TextWriter? output, TextWriter? errorOutput, TimeProvider? clock = null)
    {
        FilePath = string.IsNullOrWhiteSpace(filePath) ? null : Path.GetFullPath(filePath);
        _output = output;
        _errorOutput = errorOutput;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Raised after each entry is written, with the entry's severity and text (no timestamp).</summary>
    public event Action<LogSeverity, string>? Logged;

    public string? FilePath { get; }

    /// <summary>False once the log file has failed; entries then reach only the streams and listeners.</summary>
    public bool IsFileHealthy => !_fileFailed;

    public void Info(string message) => Write(LogSeverity.Info, message);

    public void Warning(string message) => Write(LogSeverity.Warning, message);

    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>Logs the exception with its type, message and stack trace.</summary>
    public void Exception(Exception exception) =>
        Write(LogSeverity.Exception, exception?.ToString() ?? "Unknown exception (null).");

    public void Write(LogSeverity severity, string message)
    {
        message ??= "";
        string timestamp = _clock.GetLocalNow().ToString(TimestampFormat, CultureInfo.InvariantCulture);
        string line = $"{timestamp} [{severity}] {message}";
        string? fileProblem = null;

        lock (_gate)
        {
            WriteToStream(severity >= LogSeverity.Warning ? ErrorStream : OutputStream, line);
            if (FilePath is not null && !_fileFailed)
                fileProblem = AppendToFile(line);
            if (fileProblem is not null)
                WriteToStream(ErrorStream, $"{timestamp} [{LogSeverity.Warning}] {fileProblem}");
        }

        // Outside the lock: a listener may log in turn.
        Notify(severity, message);
        if (fileProblem is not null)
            Notify(LogSeverity.Warning, fileProblem);
    }

    private TextWriter? OutputStream => _useConsole ? Console.Out : _output;

    private TextWriter? ErrorStream => _useConsole ? Console.Error : _errorOutput;

    private string? AppendToFile(string line)
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            writer.WriteLine(line);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _fileFailed = true;
            return $"Log file '{FilePath}' cannot be written ({e.Message}); logging goes on without it.";
        }
    }

    private static void WriteToStream(TextWriter? stream, string line)
    {
        if (stream is null)
            return;
        try
        {
            stream.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console is no reason to stop the game.
        }
    }

    private void Notify(LogSeverity severity, string message)
    {
        Action<LogSeverity, string>? handlers = Logged;
        if (handlers is null)
            return;
        try
        {
            handlers(severity, message);
        }
        catch (Exception e)
        {
            // A faulty listener must not take the caller (often a catch block in the frame loop) down with it.
            WriteToStream(ErrorStream, $"Log listener failed: {e}");
        }
    }
}
