namespace Tilvo.Desktop.Cli;

/// <summary>
/// Either options to run with, or text to print and an exit code (help, version, usage errors).
/// </summary>
public sealed record LaunchParseOutcome
{
    private LaunchParseOutcome(LaunchOptions? options, int exitCode, string output, string error)
    {
        Options = options;
        ExitCode = exitCode;
        Output = output;
        Error = error;
    }

    /// <summary>Set when the game should run; null when the process should just exit.</summary>
    public LaunchOptions? Options { get; }

    public int ExitCode { get; }

    /// <summary>Text for standard output (help, version).</summary>
    public string Output { get; }

    /// <summary>Text for standard error (what was wrong with the command line).</summary>
    public string Error { get; }

    public static LaunchParseOutcome Run(LaunchOptions options) => new(options, 0, "", "");

    public static LaunchParseOutcome Exit(int exitCode, string output, string error) => new(null, exitCode, output, error);
}
