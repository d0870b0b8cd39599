using System.Diagnostics;

namespace Tilvo.Desktop.Tests.Launch;

/// <summary>
/// Starts the built game as a player would, in a process of its own, with a home and temporary folder of the test's
/// (so no run can reach the real player's save) and none of the game's own variables unless the test sets them.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly string[] GameVariables = ["TILVO_DATA_DIR", "TILVO_SAVE_PASSPHRASE", "TILVO_SAVE_SALT", "TILVO_FONT"];

    private readonly string _root = Directory.CreateTempSubdirectory("tilvo-process-").FullName;

    public GameProcess()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Temp);
    }

    public string Home => Path.Combine(_root, "home");

    /// <summary>Where the player's own data folder lies for this process.</summary>
    public string PlayerDataRoot => Path.Combine(Home, ".local", "share");

    public string Temp => Path.Combine(_root, "tmp");

    /// <summary>A folder for --data-dir, not made yet.</summary>
    public string DataDir => Path.Combine(_root, "data");

    public Dictionary<string, string?> Environment { get; } = new();

    public sealed record Result(int ExitCode, string Output, string Error);

    public Result Run(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tilvo.dll"));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        foreach (string name in GameVariables)
            info.Environment.Remove(name);
        info.Environment.Remove("XDG_DATA_HOME");
        info.Environment["HOME"] = Home;
        info.Environment["TMPDIR"] = Temp;
        foreach (var (name, value) in Environment)
            info.Environment[name] = value;

        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within 60 s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
