using System.Globalization;
using System.Text;
using Tilvo.Engine.Storage;

namespace Tilvo.Engine.Diagnostics;

/// <summary>
/// The engine's log: each entry goes to the console (warnings and worse to the error stream), to a log file when one
/// is given, and to <see cref="Logged"/> listeners. Logging never throws: a log file that cannot be written is
/// reported once and then left alone. The file is opened once, only as a regular file of ours (anything else at its
/// path is moved aside), and kept below <see cref="MaxFileBytes"/>: past it the file becomes <c>NAME.1</c>, replacing
/// the older one, and a new file begins.
/// </summary>
public sealed class Log
{
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>A few hours of play at the most talkative; a log that never ends would fill the disk.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    public const string OldFileSuffix = ".1";

    private readonly object _gate = new();
    private readonly bool _useConsole;
    private readonly TextWriter? _output;
    private readonly TextWriter? _errorOutput;
    private readonly TimeProvider _clock;
    private readonly StoredFile? _file;
    private FileStream? _stream;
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
        _file = FilePath is null ? null : new StoredFile(FilePath, null);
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
        string timestamp = Timestamp();
        string line = $"{timestamp} [{severity}] {message}";
        string? fileProblem = null;
        string? fileNote = null;

        lock (_gate)
        {
            WriteToStream(severity >= LogSeverity.Warning ? ErrorStream : OutputStream, line);
            if (_file is not null && !_fileFailed)
                fileProblem = AppendToFile(line, timestamp, out fileNote);
            if (fileNote is not null)
                WriteToStream(ErrorStream, $"{timestamp} [{LogSeverity.Warning}] {fileNote}");
            if (fileProblem is not null)
                WriteToStream(ErrorStream, $"{timestamp} [{LogSeverity.Warning}] {fileProblem}");
        }

        // Outside the lock: a listener may log in turn.
        if (fileNote is not null)
            Notify(LogSeverity.Warning, fileNote);
        Notify(severity, message);
        if (fileProblem is not null)
            Notify(LogSeverity.Warning, fileProblem);
    }

    private string Timestamp()
    {
        try
        {
            return _clock.GetLocalNow().ToString(TimestampFormat, CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A clock set past what the runtime can represent: the entry matters more than its time.
            return DateTime.MaxValue.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        }
    }

    private TextWriter? OutputStream => _useConsole ? Console.Out : _output;

    private TextWriter? ErrorStream => _useConsole ? Console.Error : _errorOutput;

    private string? AppendToFile(string line, string timestamp, out string? note)
    {
        note = null;
        try
        {
            if (_stream is null)
            {
                _stream = _file!.OpenForAppend(out note);
                if (note is not null)
                    WriteLine(_stream, $"{timestamp} [{LogSeverity.Warning}] {note}");
            }
            WriteLine(_stream, line);
            if (_stream.Length >= MaxFileBytes)
            {
                _stream.Dispose();
                _stream = null;
                _file!.MoveTo(FilePath + OldFileSuffix);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _fileFailed = true;
            _stream?.Dispose();
            _stream = null;
            return $"Log file '{FilePath}' cannot be written ({e.Message}); logging goes on without it.";
        }
    }

    // Another log in this process may append to the same file, so each line goes to the current end.
    private static void WriteLine(FileStream stream, string line)
    {
        stream.Seek(0, SeekOrigin.End);
        stream.Write(Encoding.UTF8.GetBytes(line + Environment.NewLine));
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
