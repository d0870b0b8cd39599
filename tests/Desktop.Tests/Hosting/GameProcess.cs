using System.Diagnostics;

namespace Tilvo.Desktop.Tests.Hosting;

/// <summary>The game's own executable, started as a player would start it, with an environment of the test's choosing.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private GameProcess(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public TimeSpan ProcessorTime => _process.TotalProcessorTime;

    public static string Apphost => ApphostIn(AppContext.BaseDirectory);

    private static string ApphostIn(string folder) => Path.Combine(folder, OperatingSystem.IsWindows() ? "Tilvo.exe" : "Tilvo");

    /// <summary>
    /// Starts the game; a variable mapped to null is removed from the environment it inherits. <paramref name="launcher"/>,
    /// when given, is a command that runs the game (setpriv and its options, to run it as another user).
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null,
        IReadOnlyList<string>? launcher = null, string? gameFolder = null)
    {
        string apphost = gameFolder is null ? Apphost : ApphostIn(gameFolder);
        var info = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : apphost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (launcher is { Count: > 0 })
        {
            for (int i = 1; i < launcher.Count; i++)
                info.ArgumentList.Add(launcher[i]);
            info.ArgumentList.Add(apphost);
        }
        foreach (string a in args)
            info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null)
                    info.Environment.Remove(name);
                else
                    info.Environment[name] = value;
            }
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        process.StandardInput.Close();
        return new GameProcess(process);
    }

    /// <summary>
    /// The executable, its libraries and the natives copied into <paramref name="to"/>, without the test runner's
    /// files: a game that can be changed (its own files damaged) or started by another user from a folder they reach.
    /// </summary>
    public static string CopyOfTheGame(string to)
    {
        string from = AppContext.BaseDirectory;
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("Tilvo", StringComparison.Ordinal) && !name.Contains(".Tests.", StringComparison.Ordinal)
                || name is "Raylib-cs.dll" or "System.CommandLine.dll")
                File.Copy(file, Path.Combine(to, name));
        }
        foreach (string folder in new[] { Path.Combine("runtimes", "linux-x64", "native"), "fonts" })
        {
            if (!Directory.Exists(Path.Combine(from, folder)))
                continue;
            Directory.CreateDirectory(Path.Combine(to, folder));
            foreach (string file in Directory.EnumerateFiles(Path.Combine(from, folder)))
                File.Copy(file, Path.Combine(to, folder, Path.GetFileName(file)));
        }
        return to;
    }

    /// <summary>Runs the game to its end; a run that outlives the timeout is ended and fails the test.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null, double timeoutSeconds = 20, string? gameFolder = null)
    {
        using var game = Start(args, environment, workingDirectory, gameFolder: gameFolder);
        return game.WaitForExit(timeoutSeconds);
    }

    public Result WaitForExit(double timeoutSeconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"The game did not end within {timeoutSeconds} s. Its errors: {_stderr.Result}");
        }
        return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    public sealed record Result(int ExitCode, string Output, string Errors);
}
